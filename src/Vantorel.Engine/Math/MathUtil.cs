using System.Numerics;

namespace Vantorel.Engine;

/// <summary>Small numeric helpers for motion.</summary>
public static class MathUtil
{
    /// <summary>
    /// Moves <paramref name="current"/> toward <paramref name="target"/> like a critically damped
    /// spring: it settles in about <paramref name="smoothTime"/> seconds and never passes the target.
    /// <paramref name="velocity"/> carries the spring's state from one call to the next. The step is
    /// solved exactly, so the path is the same at any frame rate; a step of 0 (a paused game) changes
    /// nothing, and a smoothing time of 0 jumps to the target.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        if (!(deltaTime > 0f) || float.IsInfinity(deltaTime)) return current;
        if (!(smoothTime > 0f))
        {
            velocity = 0f;
            return target;
        }
        float omega = 2f / smoothTime;
        float offset = current - target;
        // A speed limit caps how far away the spring may start pulling from.
        if (maxSpeed >= 0f && !float.IsPositiveInfinity(maxSpeed))
        {
            float reach = maxSpeed * smoothTime;
            offset = Math.Clamp(offset, -reach, reach);
        }
        float decay = MathF.Exp(-omega * deltaTime);
        float push = (velocity + omega * offset) * deltaTime;
        float next = (offset + push) * decay;
        float nextVelocity = (velocity - omega * push) * decay;
        float result = current - offset + next;
        // A spring that comes in fast would swing past the target once; it stops there instead.
        if ((target - current) * (result - target) > 0f)
        {
            velocity = 0f;
            return target;
        }
        velocity = nextVelocity;
        return result;
    }

    /// <summary>
    /// The 2D form of <see cref="SmoothDamp(float, float, ref float, float, float, float)"/>: the
    /// spring pulls along the line to the target and stops at the target rather than pass it.
    /// </summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        if (!(deltaTime > 0f) || float.IsInfinity(deltaTime)) return current;
        if (!(smoothTime > 0f))
        {
            velocity = Vector2.Zero;
            return target;
        }
        float omega = 2f / smoothTime;
        var offset = current - target;
        if (maxSpeed >= 0f && !float.IsPositiveInfinity(maxSpeed))
        {
            float reach = maxSpeed * smoothTime;
            float length = offset.Length();
            if (length > reach && length > 0f) offset *= reach / length;
        }
        float decay = MathF.Exp(-omega * deltaTime);
        var push = (velocity + omega * offset) * deltaTime;
        var next = (offset + push) * decay;
        var nextVelocity = (velocity - omega * push) * decay;
        var result = current - offset + next;
        if (Vector2.Dot(target - current, result - target) > 0f)
        {
            velocity = Vector2.Zero;
            return target;
        }
        velocity = nextVelocity;
        return result;
    }
}
