using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Vantorel.Engine;

/// <summary>The parameterless methods a delayed call names, found once per component kind and name.</summary>
internal static class InvokableMethods
{
    // Shared by every host in the process, so safe for hosts on other threads.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), MethodInfo> cache = new();

    public static MethodInfo Find([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.AllMethods)] Type type, string methodName)
    {
        if (cache.TryGetValue((type, methodName), out var cached)) return cached;
        for (var t = type; t != null && t != typeof(SceneComponent); t = t.BaseType)
        {
            var m = t.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null)
            {
                cache.TryAdd((type, methodName), m);
                return m;
            }
        }
        throw new ArgumentException($"{type.Name} has no parameterless method named '{methodName}'.", nameof(methodName));
    }
}
