using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Halvorn.Desktop;

/// <summary>
/// Compiles the program's own code on background threads from the moment the program starts, while the first level
/// loads: every method and static constructor of its assemblies, of the generic types their fields and base classes name
/// (the pools of each component, lists and tables of game values and their enumerators, compiled once per value type),
/// and of their own generic types over classes. The player's build ships these assemblies without
/// precompiled code (precompiled code runs about three times slower than optimised code until it is replaced, which
/// takes the first 30 s of a battle), so what the battle calls first is compiled, optimised, before it is called.
/// </summary>
internal static class CodeWarmer
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static int _compiled;
    private static long _doneAt;
    private static int _running;

    /// <summary>How many methods were compiled ahead, and the milliseconds after the process started when the last thread finished (0 while any runs).</summary>
    public static (int Methods, long DoneAfterMs) Progress => (Volatile.Read(ref _compiled), Volatile.Read(ref _running) == 0 ? Volatile.Read(ref _doneAt) : 0);

    /// <summary>Starts the compiling threads (below normal priority, one core left to the game).</summary>
    public static void Start()
    {
        // Up to eight: with four the first level was up before the last methods were compiled, so the battle's first
        // frames compiled what they called; with eight the compiling ends with the loading.
        int threads = Math.Clamp(Environment.ProcessorCount - 1, 1, 8);
        _running = threads;
        var work = new Thread(() =>
        {
            List<(RuntimeMethodHandle Method, RuntimeTypeHandle[]? Args)> methods;
            try
            {
                methods = Collect();
            }
            catch (Exception)
            {
                // Nothing is compiled ahead: the code is compiled when first called, as without the warmer.
                methods = [];
            }

            int next = -1;
            for (int t = 1; t < threads; t++)
            {
                new Thread(() => Compile(methods, ref next)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warmer " + t }.Start();
            }

            Compile(methods, ref next);
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warmer 0" };
        work.Start();
    }

    private static void Compile(List<(RuntimeMethodHandle Method, RuntimeTypeHandle[]? Args)> methods, ref int next)
    {
        int i;
        while ((i = Interlocked.Increment(ref next)) < methods.Count)
        {
            try
            {
                // A virtual method that opens a slot of its own (an interface's method, a base class's virtual) is
                // passed over by PrepareMethod until something asked for its entry point, and would be compiled by
                // its first call instead.
                _ = methods[i].Method.GetFunctionPointer();
                if (methods[i].Args is { } args)
                {
                    RuntimeHelpers.PrepareMethod(methods[i].Method, args);
                }
                else
                {
                    RuntimeHelpers.PrepareMethod(methods[i].Method);
                }

                Interlocked.Increment(ref _compiled);
            }
            catch (Exception)
            {
                // A method the runtime will not compile ahead (a stub, an intrinsic) is compiled when first called.
            }
        }

        if (Interlocked.Decrement(ref _running) == 0)
        {
            Volatile.Write(ref _doneAt, (long)(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds);
        }
    }

    private static List<(RuntimeMethodHandle Method, RuntimeTypeHandle[]? Args)> Collect()
    {
        Assembly[] assemblies =
        [
            typeof(Halvorn.Engine.Runtime).Assembly,
            typeof(Halvorn.Game.GameEntry).Assembly,
            typeof(Halvorn.Platform.PlatformInfo).Assembly,
            typeof(CodeWarmer).Assembly,
        ];
        var methods = new List<(RuntimeMethodHandle, RuntimeTypeHandle[]?)>();
        var generics = new HashSet<Type>();
        foreach (Assembly assembly in assemblies)
        {
            foreach (Type type in TypesOf(assembly))
            {
                if (!type.ContainsGenericParameters)
                {
                    AddMethods(type, null, methods);

                    // What a class inherits from a generic base is compiled for that base's arguments.
                    for (Type? b = type.BaseType; b != null; b = b.BaseType)
                    {
                        if (b.IsConstructedGenericType && !b.ContainsGenericParameters)
                        {
                            AddGeneric(b, generics, methods);
                        }
                    }
                }
                else if (type.IsGenericTypeDefinition)
                {
                    // The code shared by every instantiation over classes.
                    AddGeneric(Shared(type), generics, methods);
                }

                foreach (FieldInfo field in type.GetFields(Declared))
                {
                    Type t = field.FieldType;
                    if (t.IsConstructedGenericType && !t.ContainsGenericParameters)
                    {
                        AddGeneric(t, generics, methods);
                    }
                }
            }
        }

        return methods;
    }

    /// <summary>
    /// The methods of a constructed generic type, once, and those of its enumerator over the same arguments (what a
    /// walk over a list or table of game values takes).
    /// </summary>
    private static void AddGeneric(Type? type, HashSet<Type> generics, List<(RuntimeMethodHandle, RuntimeTypeHandle[]?)> into)
    {
        if (type == null || !generics.Add(type))
        {
            return;
        }

        Type[] arguments = type.GetGenericArguments();
        AddMethods(type, arguments.Select(a => a.TypeHandle).ToArray(), into);
        foreach (Type nested in type.GetGenericTypeDefinition().GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (nested.Name == "Enumerator" && nested.IsGenericTypeDefinition && nested.GetGenericArguments().Length == arguments.Length)
            {
                AddGeneric(Instantiate(nested, arguments), generics, into);
            }
        }
    }

    /// <summary>The definition over <see cref="object"/> for each parameter; null when a constraint refuses it.</summary>
    private static Type? Shared(Type definition) =>
        Instantiate(definition, Enumerable.Repeat(typeof(object), definition.GetGenericArguments().Length).ToArray());

    private static Type? Instantiate(Type definition, Type[] arguments)
    {
        try
        {
            return definition.MakeGenericType(arguments);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static void AddMethods(Type type, RuntimeTypeHandle[]? args, List<(RuntimeMethodHandle, RuntimeTypeHandle[]?)> into)
    {
        foreach (MethodBase m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared & ~BindingFlags.Static)))
        {
            if (!m.IsAbstract && !m.ContainsGenericParameters && (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0)
            {
                into.Add((m.MethodHandle, args));
            }
        }

        // Compiled, not run: the class is still initialised where it is first used.
        if (type.TypeInitializer is { } initializer)
        {
            into.Add((initializer.MethodHandle, args));
        }
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null).ToArray()!;
        }
    }
}
