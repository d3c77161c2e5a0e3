using System.Reflection;

namespace Fusemaze.Engine.Core;

/// <summary>
/// Marks a static, parameterless method that puts class-wide values back to their start values.
/// <see cref="AppStart.ResetAll"/> calls every such method, so one process can start the game many times.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ResetOnAppStartAttribute : Attribute;

public static class AppStart
{
    static readonly object Gate = new();
    static readonly HashSet<Assembly> Scanned = new();
    static readonly List<MethodInfo> Resets = new();

    /// <summary>Reset the class-wide values of the engine and of every loaded Fusemaze assembly.</summary>
    public static void ResetAll()
    {
        lock (Gate)
        {
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (Scanned.Contains(asm)) continue;
                var name = asm.GetName().Name ?? "";
                if (!name.StartsWith("Fusemaze", StringComparison.Ordinal)) continue;
                Scanned.Add(asm);
                foreach (var type in SafeTypes(asm))
                    foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        if (m.GetCustomAttribute<ResetOnAppStartAttribute>() != null && m.GetParameters().Length == 0)
                            Resets.Add(m);
            }
            foreach (var m in Resets) m.Invoke(null, null);
        }
    }

    static Type[] SafeTypes(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }
}
