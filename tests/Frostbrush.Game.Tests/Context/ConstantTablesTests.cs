/*
 * Scans the static readonly tables of the game's assemblies by reflection and fails if one that is
 * not private can still be changed. The theory loads one assembly per run, collects matching
 * fields and asks IsWritable about each value. The fact beside it feeds IsWritable known
 * collections, so a wrong verdict there shows up separately from a real offender.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Frostbrush.Game.Tests.Context;

/// <summary>
/// A table that other classes can reach (the economy's prices, the rich-text colours, the ad placements) is
/// shared by every world in the process, so one that can be written is class-wide mutable state in disguise.
/// </summary>
public class ConstantTablesTests
{
    public static TheoryData<string> Assemblies => ["Frostbrush.Engine", "Frostbrush.Services", "Frostbrush.Game", "Frostbrush.Backend"];

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void No_static_table_reachable_from_outside_its_class_can_be_written(string assemblyName)
    {
        // Strings are left out because they are enumerable too. Generic type definitions are
        // skipped since their static fields have no value until the type arguments are known.
        var writable = Assembly.Load(assemblyName).GetTypes()
            .Where(t => !t.IsGenericTypeDefinition && !t.IsDefined(typeof(CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => f.IsInitOnly && !f.IsPrivate && f.FieldType != typeof(string) && typeof(IEnumerable).IsAssignableFrom(f.FieldType))
            .Where(f => IsWritable(f.GetValue(null)))
            .Select(f => $"{f.DeclaringType!.FullName}.{f.Name}")
            .ToList();

        Assert.Empty(writable);
    }

    [Fact]
    public void The_check_tells_a_writable_table_from_an_immutable_one()
    {
        Assert.True(IsWritable(new[] { 1 }));
        Assert.True(IsWritable(new List<int>()));
        Assert.True(IsWritable(new Dictionary<int, int>()));
        Assert.True(IsWritable(new HashSet<int>()));
        // An empty array has no element to overwrite, so it passes although a one-element array
        // does not.
        Assert.False(IsWritable(Array.Empty<int>()));
        Assert.False(IsWritable(System.Collections.Immutable.ImmutableArray.Create(1)));
        Assert.False(IsWritable(System.Collections.Frozen.FrozenDictionary.ToFrozenDictionary(new Dictionary<int, int> { [1] = 1 })));
        Assert.False(IsWritable(System.Collections.Frozen.FrozenSet.Create(1)));
        Assert.False(IsWritable(new Dictionary<int, int>().AsReadOnly()));
    }

    /// <summary>
    /// Arrays must be matched before IList, because an array reports IsReadOnly as false even when
    /// it is empty. HashSet is neither IList nor IDictionary, so it reaches the last arm, which
    /// reads IsReadOnly through ICollection&lt;T&gt;.
    /// </summary>
    private static bool IsWritable(object? table) => table switch
    {
        null => false,
        Array array => array.Length > 0,
        IList list => !list.IsReadOnly,
        IDictionary dictionary => !dictionary.IsReadOnly,
        _ => table.GetType().GetInterfaces()
            .Where(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>))
            .Any(i => !(bool)i.GetProperty(nameof(ICollection<int>.IsReadOnly))!.GetValue(table)!),
    };
}
