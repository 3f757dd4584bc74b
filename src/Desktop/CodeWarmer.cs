using System.Diagnostics;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Halvorn.Desktop;

/// <summary>
/// Compiles the program's own code on background threads from the moment the program starts, while the first level
/// loads: every method and static constructor of its assemblies, of the generic types their fields and base classes name
/// (the pools of each component, lists and tables of game values and their enumerators, compiled once per value type),
/// and of their own generic types over classes; next to each method, the members of generic types and the generic
/// method instantiations its code calls; and the equality comparers of the value types the generic types hold. The
/// player's build ships these assemblies without precompiled code (precompiled code runs about three times slower
/// than optimised code until it is replaced, which takes the first 30 s of a battle), so what the battle calls first
/// is compiled, optimised, before it is called.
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
        // Up to twelve: the loading calls methods the warmer is compiling and waits for them, so the first level is up
        // only once the warmer is about done; with eight threads that was a third of a second later than with twelve
        // (and with four the battle's first frames still compiled what they called). More gained nothing.
        int threads = Math.Clamp(Environment.ProcessorCount - 1, 1, 12);
        _running = threads;
        var work = new Thread(() =>
        {
            List<(MethodBase Method, RuntimeTypeHandle[]? Args)> methods;
            var generics = new HashSet<Type>();
            try
            {
                methods = Collect(generics);
            }
            catch (Exception)
            {
                // Nothing is compiled ahead: the code is compiled when first called, as without the warmer.
                methods = [];
            }

            var named = new Named(generics);
            int next = -1;
            for (int t = 1; t < threads; t++)
            {
                new Thread(() => Compile(methods, ref next, named)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warmer " + t }.Start();
            }

            foreach ((MethodBase method, RuntimeTypeHandle[]? args) in named.MakeComparers())
            {
                Compile(method.MethodHandle, args);
            }

            // A seeded draw's precompiled code calls a generic conversion the runtime compiles at its first use: the
            // game's first random pick (a landing box's sound in a restored battle) compiled it in its frame.
            _ = new Random(threads).Next(0, threads + 1);
            Compile(methods, ref next, named);
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warmer 0" };
        work.Start();
    }

    private static void Compile(List<(MethodBase Method, RuntimeTypeHandle[]? Args)> methods, ref int next, Named names)
    {
        int i;
        while ((i = Interlocked.Increment(ref next)) < methods.Count)
        {
            Compile(methods[i].Method.MethodHandle, methods[i].Args);

            // What its code names is compiled next to it, before the methods that follow it in the list.
            List<MethodBase> named;
            try
            {
                named = names.NewIn(methods[i].Method);
            }
            catch (Exception)
            {
                // Code the reader cannot follow is compiled when first called; a fault here must not end the program.
                continue;
            }

            foreach (MethodBase instance in named)
            {
                // A generic type's code is compiled for its arguments, then those of the method.
                Compile(instance.MethodHandle, instance.DeclaringType is { IsGenericType: true } owner
                    ? owner.GetGenericArguments().Concat(instance.IsGenericMethod ? instance.GetGenericArguments() : []).Select(a => a.TypeHandle).ToArray()
                    : null);
            }
        }

        if (Interlocked.Decrement(ref _running) == 0)
        {
            Volatile.Write(ref _doneAt, (long)(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds);
        }
    }

    private static void Compile(RuntimeMethodHandle method, RuntimeTypeHandle[]? args)
    {
        try
        {
            // A virtual method that opens a slot of its own (an interface's method, a base class's virtual) is
            // passed over by PrepareMethod until something asked for its entry point, and would be compiled by
            // its first call instead.
            _ = method.GetFunctionPointer();
            if (args != null)
            {
                RuntimeHelpers.PrepareMethod(method, args);
            }
            else
            {
                RuntimeHelpers.PrepareMethod(method);
            }

            Interlocked.Increment(ref _compiled);
        }
        catch (Exception)
        {
            // A method the runtime will not compile ahead (a stub, an intrinsic) is compiled when first called.
        }
    }

    // The small assemblies first: compiled in list order, the platform's code came last, after the battle's first frames.
    private static readonly Assembly[] Assemblies =
    [
        typeof(Halvorn.Platform.PlatformInfo).Assembly,
        typeof(CodeWarmer).Assembly,
        typeof(Halvorn.Engine.Runtime).Assembly,
        typeof(Halvorn.Game.GameEntry).Assembly,
    ];

    private static List<(MethodBase Method, RuntimeTypeHandle[]? Args)> Collect(HashSet<Type> generics)
    {
        var methods = new List<(MethodBase, RuntimeTypeHandle[]?)>();
        foreach (Assembly assembly in Assemblies)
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
    private static void AddGeneric(Type? type, HashSet<Type> generics, List<(MethodBase, RuntimeTypeHandle[]?)> into)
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

    /// <summary>The definition over a class for each parameter (the code every instantiation over classes shares); null when a constraint refuses it.</summary>
    private static Type? Shared(Type definition) =>
        SharedArguments(definition.GetGenericArguments()) is { } arguments ? Instantiate(definition, arguments) : null;

    /// <summary>
    /// For each parameter the class it is constrained to derive from, else <see cref="object"/>; null when a parameter
    /// takes only values, whose code is compiled for each value type on its own.
    /// </summary>
    private static Type[]? SharedArguments(Type[] parameters)
    {
        var arguments = new Type[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            if ((parameters[i].GenericParameterAttributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0)
            {
                return null;
            }

            arguments[i] = parameters[i].GetGenericParameterConstraints().FirstOrDefault(c => c.IsClass && !c.ContainsGenericParameters) ?? typeof(object);
        }

        return arguments;
    }

    /// <summary>A generic method's code shared by its instantiations over classes; null when a constraint refuses it.</summary>
    private static MethodInfo? Shared(MethodInfo definition)
    {
        if (SharedArguments(definition.GetGenericArguments()) is not { } arguments)
        {
            return null;
        }

        try
        {
            return definition.MakeGenericMethod(arguments);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// The methods of generic types and the generic method instantiations the program's code calls (a list of game
    /// values made in a method, a call of a generic method with its arguments) that the list leaves out, each handed
    /// out once; and the default equality comparers of the value types the listed generic types hold (what a stored
    /// value's change check takes), made ahead.
    /// </summary>
    private sealed class Named(HashSet<Type> listed)
    {
        private readonly HashSet<Type> _listed = listed;
        private readonly HashSet<object> _handedOut = [];
        private readonly HashSet<(Module, int)> _tokens = [];
        private readonly Type[] _values = listed.SelectMany(t => t.GetGenericArguments()).Where(a => a.IsValueType && !a.ContainsGenericParameters && !a.IsByRefLike).Distinct().ToArray();

        /// <summary>
        /// Makes the comparers, whose class initialisers pick them by reflection, the slow part of a first comparison;
        /// returns their methods to compile.
        /// </summary>
        public List<(MethodBase, RuntimeTypeHandle[]?)> MakeComparers()
        {
            var methods = new List<(MethodBase, RuntimeTypeHandle[]?)>();
            var comparers = new HashSet<Type>();
            foreach (Type value in _values)
            {
                try
                {
                    object? made = Instantiate(typeof(EqualityComparer<>), [value])?.GetProperty(nameof(EqualityComparer<int>.Default))?.GetValue(null);
                    if (made?.GetType() is { IsConstructedGenericType: true } comparer)
                    {
                        AddGeneric(comparer, comparers, methods);
                    }
                }
                catch (Exception)
                {
                    // Made at its first use instead.
                }
            }

            return methods;
        }

        /// <summary>What <paramref name="method"/>'s code names that was not handed out yet.</summary>
        public List<MethodBase> NewIn(MethodBase method)
        {
            var found = new List<MethodBase>();
            if (method.ContainsGenericParameters)
            {
                return found;
            }

            foreach (MemberInfo member in CodeTokens(method, FirstUse))
            {
                // Of a generic type the code names only what it calls is compiled (with its class initialiser):
                // all its methods, for every list and table a method makes, would double the work.
                Type? owner = member.DeclaringType;
                if (owner is { IsConstructedGenericType: true, ContainsGenericParameters: false } && !_listed.Contains(owner))
                {
                    if (Claim(owner) && owner.TypeInitializer is { } initializer)
                    {
                        found.Add(initializer);
                    }

                    if (member is MethodBase { IsAbstract: false, ContainsGenericParameters: false } inOwner && Claim(inOwner))
                    {
                        found.Add(inOwner);
                    }
                }

                if (member is MethodInfo { IsGenericMethod: true } called)
                {
                    MethodInfo? instance = called.ContainsGenericParameters ? (called.IsGenericMethodDefinition ? Shared(called) : null) : called;
                    if (instance != null && Claim(instance))
                    {
                        found.Add(instance);
                    }
                }
            }

            return found;
        }

        // A token outside a generic type's code names the same member wherever it stands: it is resolved once.
        private bool FirstUse(Module module, int token)
        {
            lock (_tokens)
            {
                return _tokens.Add((module, token));
            }
        }

        private bool Claim(object item)
        {
            lock (_handedOut)
            {
                return _handedOut.Add(item);
            }
        }
    }

    /// <summary>
    /// The members of other assemblies and of generic types, and the generic method instantiations, whose tokens
    /// <paramref name="method"/>'s code holds; outside a generic type's code only the tokens <paramref name="first"/> lets through.
    /// </summary>
    private static IEnumerable<MemberInfo> CodeTokens(MethodBase method, Func<Module, int, bool> first)
    {
        byte[]? code;
        try
        {
            code = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception)
        {
            code = null;
        }

        if (code == null)
        {
            yield break;
        }

        Type[]? typeArguments = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        int at = 0;
        while (at < code.Length)
        {
            OpCode op;
            if (code[at] == 0xFE && at + 1 < code.Length)
            {
                op = TwoByte[code[at + 1]];
                at += 2;
            }
            else
            {
                op = OneByte[code[at]];
                at++;
            }

            int size = OperandSize(op.OperandType, code, at);
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField && at + 4 <= code.Length)
            {
                int token = BitConverter.ToInt32(code, at);

                // A method or field of the module's own definitions is neither generic nor on a generic type: only
                // references (to other assemblies, to generic types) and instantiations are read.
                int table = (int)((uint)token >> 24);
                MemberInfo? member = null;
                if (table is MemberReferenceTable or MethodInstantiationTable && (typeArguments != null || first(method.Module, token)))
                {
                    try
                    {
                        member = method.Module.ResolveMember(token, typeArguments, null);
                    }
                    catch (Exception)
                    {
                        member = null;
                    }
                }

                if (member != null)
                {
                    yield return member;
                }
            }

            at += size;
        }
    }

    private static int OperandSize(OperandType type, byte[] code, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= code.Length ? 4 + (4 * BitConverter.ToInt32(code, at)) : 4,
        _ => 4,
    };

    private const int MemberReferenceTable = 0x0A;
    private const int MethodInstantiationTable = 0x2B;

    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

    static CodeWarmer()
    {
        foreach (FieldInfo f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is OpCode op)
            {
                ushort value = (ushort)op.Value;
                if (op.Size == 1)
                {
                    OneByte[value] = op;
                }
                else
                {
                    TwoByte[value & 0xFF] = op;
                }
            }
        }
    }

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

    private static void AddMethods(Type type, RuntimeTypeHandle[]? args, List<(MethodBase, RuntimeTypeHandle[]?)> into)
    {
        foreach (MethodBase m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared & ~BindingFlags.Static)))
        {
            if (!m.IsAbstract && !m.ContainsGenericParameters && (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0)
            {
                into.Add((m, args));
            }
        }

        // Compiled, not run: the class is still initialised where it is first used.
        if (type.TypeInitializer is { } initializer)
        {
            into.Add((initializer, args));
        }
    }

    /// <summary>
    /// The assembly's types with each nested type next to the type it is declared in: listed as stored, the nested
    /// ones (closures, lambdas, iterators) all come last, and were compiled after the battle's first frames called them.
    /// </summary>
    private static Type[] TypesOf(Assembly assembly)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.Where(t => t != null).ToArray()!;
        }

        var order = new Dictionary<Type, int>();
        for (int i = 0; i < types.Length; i++)
        {
            if (!types[i].IsNested)
            {
                order[types[i]] = i;
            }
        }

        return types.OrderBy(t => order.TryGetValue(Outermost(t), out int at) ? at : int.MaxValue).ToArray();
    }

    private static Type Outermost(Type type)
    {
        while (type.DeclaringType is { } outer)
        {
            type = outer;
        }

        return type;
    }
}
