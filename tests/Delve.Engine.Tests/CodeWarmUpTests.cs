/*
 * Checks that CodeWarmUp.Compile gets through the engine assembly without throwing and reports at
 * least as many methods as reflection counts; the upper bound is open because GetMethods leaves
 * out constructors, for one.
 */
namespace Delve.Engine.Tests;

public class CodeWarmUpTests
{
    [Fact]
    public void EveryPlainMethodOfAnAssemblyIsPreparedAndNoneStopsTheRest()
    {
        var methods = typeof(World).Assembly.GetTypes()
            .Where(static t => !t.ContainsGenericParameters && !t.IsInterface)
            .Sum(static t => t.GetMethods(System.Reflection.BindingFlags.DeclaredOnly | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic).Count(static m => !m.IsAbstract && !m.ContainsGenericParameters));
        var prepared = CodeWarmUp.Compile(typeof(World).Assembly);
        Assert.InRange(prepared, methods, int.MaxValue);
    }
}
