namespace Vantorel.Engine;

[Flags]
internal enum TweenFlags : byte
{
    Active = 1,
    Paused = 2,
    RealTime = 4,
    Begun = 8,
    InSequence = 16,
    Complete = 32,
    CompleteFired = 64,
    /// <summary>In the stepping order (or waiting to join it); only the stepping pass recycles such a slot.</summary>
    Listed = 128,
}
