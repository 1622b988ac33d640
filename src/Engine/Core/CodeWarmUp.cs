using System.Reflection;
using System.Runtime.CompilerServices;

namespace Framebeat.Engine;

/// <summary>
/// Compiles code before its first call, so that the first use of a path (the first touch of a play, the first
/// judgement, the first hit effect) does not wait for the JIT compiler. The methods of the given assemblies are
/// compiled on a worker thread; nothing of them runs, so no state changes. Each type is prepared once per process
/// in the background: a later warm-up of the same assembly compiles only the types the earlier ones did not take.
/// </summary>
public static class CodeWarmUp
{
    private static readonly HashSet<Type> Taken = new();
    private static readonly Lock Gate = new();

    /// <summary>Every type (with no <see cref="NoWarmUpAttribute"/>).</summary>
    public static readonly Func<Type, bool> Everything = static _ => true;

    /// <summary>
    /// Compiles, on the thread pool, every method of the engine, of <paramref name="assemblies"/> and of the
    /// assemblies of the runtime's render backend and touch sources (the backend's input path) that has not been
    /// prepared yet. Returns the number of methods compiled (0 when everything was prepared before).
    /// </summary>
    public static Task<int> PrepareInBackground(EngineRuntime runtime, params Assembly[] assemblies) =>
        PrepareInBackground(runtime, Everything, assemblies);

    /// <summary>
    /// As <see cref="PrepareInBackground(EngineRuntime, Assembly[])"/>, but only the types <paramref name="include"/>
    /// takes (asked of the outermost type, so compiler-made closures and state machines go with the method that
    /// made them): the code a timed path calls, not every screen's.
    /// </summary>
    public static Task<int> PrepareInBackground(EngineRuntime runtime, Func<Type, bool> include, params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(include);
        ArgumentNullException.ThrowIfNull(assemblies);
        var wanted = new List<Assembly> { typeof(CodeWarmUp).Assembly };
        wanted.AddRange(assemblies);
        if (runtime.Renderer is { } renderer)
        {
            wanted.Add(renderer.GetType().Assembly);
        }
        foreach (var source in runtime.Input.Sources)
        {
            wanted.Add(source.GetType().Assembly);
        }
        var todo = wanted.Distinct().ToList();
        return Task.Run(() =>
        {
            // Asked once per outermost type in this call: whether an earlier warm-up took it already.
            var decided = new Dictionary<Type, bool>();
            bool FirstTime(Type type)
            {
                if (!decided.TryGetValue(type, out bool first))
                {
                    lock (Gate)
                    {
                        first = Taken.Add(type);
                    }
                    decided[type] = first;
                }
                return first;
            }
            return todo.Sum(a => Prepare(a, t => include(t) && FirstTime(t)));
        });
    }

    /// <summary>
    /// Compiles every method of <paramref name="assembly"/> that can be compiled ahead of a call, in the types
    /// <paramref name="include"/> takes (all when null) and not marked <see cref="NoWarmUpAttribute"/>; returns how many.
    /// </summary>
    public static int Prepare(Assembly assembly, Func<Type, bool>? include = null)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        include ??= Everything;
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        int count = 0;
        var generics = new HashSet<Type>();
        foreach (var type in types)
        {
            if (type is null || type.ContainsGenericParameters || type.IsInterface || !Wanted(type, include))
            {
                continue;
            }
            count += PrepareType(type);
            // Collections over value types (a dictionary of fingers, a list of touch contacts) have code of their own
            // for each instantiation: prepare those the fields hold, with the types nested in them (enumerators, views).
            foreach (var field in type.GetFields(All))
            {
                var ft = field.FieldType;
                if (ft.IsConstructedGenericType && !ft.ContainsGenericParameters && ft.GenericTypeArguments.Any(a => a.IsValueType) && generics.Add(ft))
                {
                    count += PrepareType(ft);
                    foreach (var nested in ft.GetGenericTypeDefinition().GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
                    {
                        if (nested.IsGenericTypeDefinition && nested.GetGenericArguments().Length == ft.GenericTypeArguments.Length)
                        {
                            try
                            {
                                count += PrepareType(nested.MakeGenericType(ft.GenericTypeArguments));
                            }
                            catch (ArgumentException)
                            {
                                // Constraints the arguments do not meet.
                            }
                        }
                    }
                }
            }
        }
        return count;
    }

    /// <summary>
    /// The types a tree of objects is made of: the types of the components under <paramref name="roots"/> and of
    /// <paramref name="more"/>, their base types, and, over and over, the types their fields hold (element and
    /// generic argument types included), as far as the types are in <paramref name="within"/>.
    /// </summary>
    public static HashSet<Type> TypesMadeOf(IEnumerable<GameObject> roots, IEnumerable<Type> more, IReadOnlySet<Assembly> within)
    {
        ArgumentNullException.ThrowIfNull(roots);
        ArgumentNullException.ThrowIfNull(more);
        ArgumentNullException.ThrowIfNull(within);
        var found = new HashSet<Type>();
        var todo = new Stack<Type>(more);
        var objects = new Stack<Transform>(roots.Select(r => r.transform));
        while (objects.Count > 0)
        {
            var t = objects.Pop();
            foreach (var component in t.gameObject.Components)
            {
                todo.Push(component.GetType());
            }
            for (int i = 0; i < t.childCount; i++)
            {
                objects.Push(t.GetChild(i));
            }
        }
        while (todo.Count > 0)
        {
            var type = todo.Pop();
            if (type.IsArray || type.IsByRef || type.IsPointer)
            {
                if (type.GetElementType() is { } element) todo.Push(element);
                continue;
            }
            if (type.IsConstructedGenericType)
            {
                foreach (var argument in type.GenericTypeArguments) todo.Push(argument);
                type = type.GetGenericTypeDefinition();
            }
            if (!within.Contains(type.Assembly) || !found.Add(type)) continue;
            if (type.BaseType is { } baseType) todo.Push(baseType);
            foreach (var field in type.GetFields(All))
            {
                todo.Push(field.FieldType);
            }
        }
        return found;
    }

    /// <summary>Whether the outermost type of <paramref name="type"/> is taken and neither it nor a type it is nested in is marked to be left alone.</summary>
    private static bool Wanted(Type type, Func<Type, bool> include)
    {
        var outer = type;
        while (true)
        {
            if (outer.IsDefined(typeof(NoWarmUpAttribute), false)) return false;
            if (outer.DeclaringType is not { } declaring) break;
            outer = declaring;
        }
        return include(outer);
    }

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static int PrepareType(Type type)
    {
        int count = 0;
        foreach (var method in type.GetMethods(All))
        {
            count += TryPrepare(method) ? 1 : 0;
        }
        foreach (var constructor in type.GetConstructors(All))
        {
            count += !constructor.IsStatic && TryPrepare(constructor) ? 1 : 0;
        }
        return count;
    }

    private static bool TryPrepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters)
        {
            return false;
        }
        // Native entry points and runtime-provided bodies (delegates' Invoke) have no IL to compile.
        var impl = method.MethodImplementationFlags;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0 || (impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
        {
            return false;
        }
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException)
        {
            return false;
        }
    }
}
