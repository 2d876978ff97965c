using System.Reflection;
using System.Runtime.CompilerServices;

namespace Delve.Engine;

/// <summary>
/// Compiles the methods of whole assemblies ahead of their first call, on whatever thread asks.
/// The runtime otherwise compiles a method the first time it runs, in the middle of a frame: a
/// dungeon's first level-up or first boss would stall on the compiler. Code compiled ahead of
/// time (a published build) is only looked up here, which is quick.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Compiles on a background thread of low priority, after a wait (so it keeps out of the start's
    /// way); first it has the world find out what it needs to know of the assemblies' component
    /// types, so a scene of new kinds does not stop for that either.
    /// </summary>
    public static void Begin(TimeSpan after, World world, params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(assemblies);
        var thread = new Thread(() =>
        {
            Thread.Sleep(after);
            world.PrepareComponentTypes(assemblies);
            Compile(assemblies);
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Code warm-up",
        };
        thread.Start();
    }

    /// <summary>Prepares every method that needs no type arguments; returns how many it prepared.</summary>
    public static int Compile(params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var count = 0;
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters || type.IsInterface)
                {
                    continue;
                }

                foreach (var method in type.GetMethods(Declared))
                {
                    if (!method.IsAbstract && !method.ContainsGenericParameters && Prepare(method))
                    {
                        count++;
                    }
                }

                foreach (var constructor in type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (Prepare(constructor))
                    {
                        count++;
                    }
                }
            }
        }

        return count;
    }

    private static bool Prepare(MethodBase method)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or MissingMethodException or InvalidOperationException or NotSupportedException)
        {
            // Some methods (runtime-provided ones, say) cannot be prepared: they compile when called.
            return false;
        }
    }
}
