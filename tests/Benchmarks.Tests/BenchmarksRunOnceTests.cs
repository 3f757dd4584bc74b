/*
 * Drives the public benchmark classes through plain xunit cases by reflection, without
 * BenchmarkDotNet's own runner. Benchmarks() supplies the type names, and the theory gives every
 * benchmark method of a type a fresh instance, fills its parameters, then calls global set-up,
 * iteration set-up, the benchmark, iteration clean-up and global clean-up in that order. A failure
 * is held until the global clean-up has been tried, then thrown. Parallel running is off for the
 * assembly because benchmarks work on static state such as Data and Service, which two cases at
 * once would overwrite.
 */
using System.Reflection;
using System.Runtime.ExceptionServices;
using BenchmarkDotNet.Attributes;
using Xunit;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Halvorn.Benchmarks.Tests;

/// <summary>
/// Every benchmark set up, run once and cleaned up, in process, with the first value of each of its parameters. The
/// benchmarks build their worlds from the game's tables and boot shipped levels, so a change to the game's wiring can
/// break one without a test noticing; the figures are not measured here, only that each still runs.
/// </summary>
public class BenchmarksRunOnceTests
{
    public static TheoryData<string> Benchmarks()
    {
        var data = new TheoryData<string>();
        // A static class counts as abstract and a nested one is not IsPublic, so neither is
        // listed. The ordinal sort keeps the case order independent of reflection and culture.
        foreach (Type type in typeof(Program).Assembly.GetTypes()
                     .Where(t => t is { IsClass: true, IsAbstract: false, IsPublic: true } && BenchmarkMethods(t).Any())
                     .OrderBy(t => t.Name, StringComparer.Ordinal))
        {
            // The full name is needed because the theory looks the type up again with
            // Assembly.GetType, which does not find a bare class name.
            data.Add(type.FullName!);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Benchmarks))]
    public void Each_benchmark_sets_up_runs_and_cleans_up(string typeName)
    {
        Type type = typeof(Program).Assembly.GetType(typeName, throwOnError: true)!;
        foreach (MethodInfo benchmark in BenchmarkMethods(type))
        {
            // A new instance per benchmark keeps instance fields from leaking into the next one;
            // static state is left to the clean-up hooks.
            object instance = Activator.CreateInstance(type)!;
            // Parameters must be set before the set-up hooks, which may build their data from
            // them.
            SetFirstParameters(instance);
            Exception? failure = null;
            try
            {
                Call(instance, Hooks<GlobalSetupAttribute>(type, benchmark, a => a.Targets), benchmark, "set-up");
                Call(instance, Hooks<IterationSetupAttribute>(type, benchmark, a => a.Targets), benchmark, "iteration set-up");
                Invoke(instance, benchmark, Arguments(instance, benchmark), benchmark, "run");
                // Skipped when an earlier step throws; only the global clean-up runs either way.
                Call(instance, Hooks<IterationCleanupAttribute>(type, benchmark, a => a.Targets), benchmark, "iteration clean-up");
            }
            catch (Exception e)
            {
                failure = e;
            }

            // The clean-up still runs after a failed step, so the next benchmark starts clean; its own failure then
            // comes second, as a clean-up of a half-built world often fails only because of the first fault.
            try
            {
                // With no earlier failure the filter below does not match, so a clean-up fault
                // fails the test as itself.
                Call(instance, Hooks<GlobalCleanupAttribute>(type, benchmark, a => a.Targets), benchmark, "clean-up");
            }
            catch (Exception e) when (failure != null)
            {
                throw new InvalidOperationException(failure.Message + " (the clean-up then failed too: " + e.Message + ")", failure);
            }

            if (failure != null)
            {
                // Rethrowing through ExceptionDispatchInfo keeps the stack trace of the failed
                // step, which a plain throw of the variable would replace.
                ExceptionDispatchInfo.Capture(failure).Throw();
            }
        }
    }

    private static IEnumerable<MethodInfo> BenchmarkMethods(Type type) =>
        type.GetMethods(BindingFlags.Public | BindingFlags.Instance).Where(m => m.GetCustomAttribute<BenchmarkAttribute>() != null);

    /// <summary>The hooks of a kind for one benchmark: those aimed at it, else those aimed at none.</summary>
    private static MethodInfo[] Hooks<T>(Type type, MethodInfo benchmark, Func<T, string[]?> targets)
        where T : Attribute
    {
        var hooks = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Select(m => (Method: m, Attribute: m.GetCustomAttribute<T>()))
            .Where(h => h.Attribute != null)
            .ToArray();
        // Aimed hooks replace the general ones rather than joining them: if one hook targets "A"
        // and another has no targets, "A" gets just the first and "B" just the second.
        MethodInfo[] aimed = hooks.Where(h => targets(h.Attribute!)?.Contains(benchmark.Name) == true).Select(h => h.Method).ToArray();
        // Null and empty target lists both count as aimed at none. A hook aimed solely at other
        // benchmarks is dropped here.
        return aimed.Length > 0 ? aimed : hooks.Where(h => targets(h.Attribute!) is not { Length: > 0 }).Select(h => h.Method).ToArray();
    }

    private static void Call(object instance, MethodInfo[] hooks, MethodInfo benchmark, string step)
    {
        foreach (MethodInfo hook in hooks)
        {
            // The empty argument list means a hook must take no parameters.
            Invoke(instance, hook, [], benchmark, step + " " + hook.Name);
        }
    }

    private static void Invoke(object instance, MethodInfo method, object?[] arguments, MethodInfo benchmark, string step)
    {
        try
        {
            object? result = method.Invoke(instance, arguments);
            if (result is Task task)
            {
                // Blocks until an asynchronous step has ended, so the next step never overlaps it.
                // A fault of the task surfaces here as its own exception, not as a
                // TargetInvocationException, and so passes the catch below unwrapped.
                task.GetAwaiter().GetResult();
            }
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Reflection hides the real fault in a wrapper; this unwraps it and names the place,
            // as in "AdPacingBenchmark.Frame: the set-up Setup failed: ...".
            throw new InvalidOperationException(benchmark.DeclaringType!.Name + "." + benchmark.Name + ": the " + step + " failed: " + e.InnerException.Message, e.InnerException);
        }
    }

    private static void SetFirstParameters(object instance)
    {
        Type type = instance.GetType();
        foreach (MemberInfo member in type.GetMembers(BindingFlags.Public | BindingFlags.Instance).Where(m => m is PropertyInfo or FieldInfo))
        {
            object? value = null;
            // Kept apart from the value because null can be a genuine first value.
            bool found = false;
            if (member.GetCustomAttribute<ParamsAttribute>() is { } values && values.Values.Length > 0)
            {
                (value, found) = (values.Values[0], true);
            }
            else if (member.GetCustomAttribute<ParamsSourceAttribute>() is { } source)
            {
                object? items = Member(type, source.Name, instance);
                if (items is System.Collections.IEnumerable list)
                {
                    // Stops after one item, so a lazy source does not produce the rest. An empty
                    // source leaves found false and the member keeps the value its constructor
                    // gave it.
                    foreach (object? first in list)
                    {
                        (value, found) = (first, true);
                        break;
                    }
                }
            }
            else if (member.GetCustomAttribute<ParamsAllValuesAttribute>() != null)
            {
                // Enum.GetValues rejects bool, hence the separate case. For an enum it sorts by
                // unsigned value, so the first is the lowest number, not necessarily the first
                // declared.
                Type memberType = member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;
                (value, found) = (memberType == typeof(bool) ? false : Enum.GetValues(memberType).GetValue(0), true);
            }

            if (!found)
            {
                continue;
            }

            if (member is PropertyInfo property)
            {
                property.SetValue(instance, value);
            }
            else
            {
                ((FieldInfo)member).SetValue(instance, value);
            }
        }
    }

    private static object?[] Arguments(object instance, MethodInfo benchmark)
    {
        if (benchmark.GetParameters().Length == 0)
        {
            return [];
        }

        // One Arguments row is enough for a single run; further rows are not tried.
        if (benchmark.GetCustomAttributes<ArgumentsAttribute>().FirstOrDefault() is { } given)
        {
            return given.Values;
        }

        if (benchmark.GetCustomAttribute<ArgumentsSourceAttribute>() is { } source
            && Member(instance.GetType(), source.Name, instance) is System.Collections.IEnumerable list)
        {
            foreach (object? first in list)
            {
                // An array is spread over the parameters only if there are several: { 1, "a" }
                // fills two parameters, while for a single parameter the whole array is passed as
                // one argument.
                return first is object?[] many && benchmark.GetParameters().Length > 1 ? many : [first];
            }
        }

        // Reached when there is no argument attribute, the source yields null or nothing
        // enumerable, or it is empty. Throwing makes the test fail instead of passing over a
        // benchmark that never ran.
        throw new InvalidOperationException(benchmark.Name + " takes arguments this runner cannot find");
    }

    private static object? Member(Type type, string name, object instance)
    {
        const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        // Tries a parameterless method, then a property, then a field; a missing member or a null
        // result falls through to the next. The instance is ignored for static members.
        return type.GetMethod(name, Any, Type.EmptyTypes)?.Invoke(instance, null)
            ?? type.GetProperty(name, Any)?.GetValue(instance)
            ?? type.GetField(name, Any)?.GetValue(instance);
    }
}
