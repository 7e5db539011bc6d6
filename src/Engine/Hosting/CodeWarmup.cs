using System.Reflection;
using System.Runtime.CompilerServices;

namespace Rollway.Engine;

/// <summary>
/// Compiles the game's code ahead of its first use on a background thread, so the frames that first
/// run a piece of code (the first scene build, the first level start) do not pay for compiling it.
/// Methods that cannot be prepared ahead (open generics, abstract members) are compiled on first use
/// as usual.
/// </summary>
public static class CodeWarmup
{
    private static readonly object Gate = new();
    private static Task s_completion = Task.CompletedTask;
    private static bool s_started;

    /// <summary>Ends when the compiling started by <c>Start</c> is done (at once when none was started).</summary>
    public static Task Completion
    {
        get
        {
            lock (Gate)
                return s_completion;
        }
    }

    /// <summary>Starts compiling every method of <paramref name="assemblies"/>, once per process; later calls return the same work.</summary>
    public static Task Start(params Assembly[] assemblies) => Start(null, assemblies);

    /// <summary>
    /// Runs <paramref name="rehearse"/> on a background thread, then compiles every method of <paramref name="assemblies"/> like the
    /// other overload. The rehearsal is work that builds caches on first use (serializers' type information, the framework's
    /// generic code for the game's value types) and is safe off the main thread; it goes first because the first frames need it.
    /// </summary>
    public static Task Start(Action? rehearse, params Assembly[] assemblies)
    {
        lock (Gate)
        {
            if (!s_started)
            {
                s_started = true;
                s_completion = Task.Factory.StartNew(() =>
                {
                    Rehearse(rehearse);
                    Prepare(assemblies);
                }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            }
            return s_completion;
        }
    }

    /// <summary>The rehearsal only warms code up: the real reads report a missing or broken file, so a failure here stops neither it nor the compiling.</summary>
    private static void Rehearse(Action? rehearse)
    {
        try
        {
            rehearse?.Invoke();
        }
        catch (Exception)
        {
            // Left to the real reads.
        }
    }

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static void Prepare(Assembly[] assemblies)
    {
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = [.. e.Types.Where(t => t is not null).Select(t => t!)];
            }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters)
                    continue;
                foreach (var method in type.GetMethods(All))
                    PrepareOne(method);
                foreach (var constructor in type.GetConstructors(All))
                    PrepareOne(constructor);
            }
        }
    }

    private static void PrepareOne(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.MethodImplementationFlags.HasFlag(MethodImplAttributes.InternalCall))
            return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or MissingMethodException or InvalidOperationException)
        {
            // Left to compile on first use.
        }
    }
}
