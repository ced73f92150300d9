/*
 * Builds two blank copies of each concrete component class in three assemblies, gives the pristine
 * one recognisable values, runs ComponentState.Copy into the recycled one and compares the two
 * field by field. Fields decides which fields count, Collection picks out those that must stay the
 * copy's own, and Sample, Item and Make invent the contents. A field for which no value can be
 * made stays at its default in both copies and is still compared. Base and Derived are fixtures
 * that add inherited, private, read-only and property-backed fields to the classes under test.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts.Tests;

#pragma warning disable CS0169, CS0649 // the fixture's fields are written and read only through reflection

/// <summary>
/// A recycled copy is reset from its pristine copy by code the build writes for each component
/// class: every field the class and its bases declare must come across, and every list or set must
/// stay the copy's own, emptied. A field the generated code forgot would carry one alien's, shot's or
/// wave's state into the next one spawned from the pool.
/// </summary>
public class PooledStateTests
{
    class Base : Component
    {
        protected int baseCount;
        public readonly List<int> seen = new();
        public int BaseCount => baseCount;
    }

    // Private, nested and not partial: its copy reaches its fields through accessors.
    sealed class Derived : Base
    {
        float speed;
        string? label;
        public Vector3Like place;
        public int[]? steps;
        public HashSet<string> names = new();
        /// <summary>
        /// The private field behind this property is found by reflection like the others, and
        /// Sample can fill it because its type is exactly Action.
        /// </summary>
        public Action? Pressed { get; set; }
        public readonly int fixedAtBirth = 3;
    }

    internal struct Vector3Like { public float X, Y, Z; }

    /// <summary>
    /// DeclaredOnly makes a class report just its own fields. Fields climbs the bases itself, since
    /// a base's private fields are not reported through a derived type, and so meets no field
    /// twice.
    /// </summary>
    static readonly BindingFlags Own = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static TheoryData<Type> ComponentTypes()
    {
        var data = new TheoryData<Type>();
        foreach (var assembly in new[] { typeof(menu).Assembly, typeof(NovaPatrol.House.HouseAdsControl).Assembly, typeof(PooledStateTests).Assembly })
            foreach (var t in assembly.GetTypes())
                if (t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && !t.ContainsGenericParameters) data.Add(t);
        return data;
    }

    [Theory]
    [MemberData(nameof(ComponentTypes))]
    public void Every_field_of_a_pristine_copy_comes_across_and_lists_stay_the_copys_own(Type type)
    {
        // No constructor or initialiser runs, so both copies start with null and zero throughout,
        // and fixedAtBirth is 0 here, not 3.
        var pristine = (Component)RuntimeHelpers.GetUninitializedObject(type);
        var recycled = (Component)RuntimeHelpers.GetUninitializedObject(type);
        var fields = Fields(type).ToList();
        var kept = new Dictionary<FieldInfo, object?>();
        int seed = 1;
        foreach (var f in fields)
        {
            // Tested before IsInitOnly, so that a readonly list such as Base.seen is checked too;
            // other readonly fields are passed over in both loops.
            if (Collection(f.FieldType))
            {
                var own = Make(f.FieldType);
                if (own == null) continue;
                f.SetValue(pristine, Make(f.FieldType));
                f.SetValue(recycled, own);
                // The item goes into the recycled copy's list, so a copy that forgot to clear it
                // would leave a Count of 1.
                if (own is IList list && !f.FieldType.IsArray) list.Add(Item(f.FieldType));
                kept[f] = own;
                continue;
            }
            if (f.IsInitOnly) continue;
            object? value = Sample(f.FieldType, seed++);
            if (value == null) continue;
            f.SetValue(pristine, value);
        }

        ComponentState.Copy(pristine, recycled);

        foreach (var f in fields)
        {
            if (kept.TryGetValue(f, out var own))
            {
                Assert.True(ReferenceEquals(own, f.GetValue(recycled)), $"{type.Name}.{f.Name}: the copy's own collection was replaced");
                if (own is ICollection c) Assert.True(c.Count == 0, $"{type.Name}.{f.Name} was not emptied");
                continue;
            }
            if (f.IsInitOnly) continue;
            object? want = f.GetValue(pristine), got = f.GetValue(recycled);
            // Reflection boxes a value type anew at each read, so those and strings are compared
            // by value; other objects must be the very same instance.
            bool same = f.FieldType.IsValueType || want is string ? Equals(want, got) : ReferenceEquals(want, got);
            Assert.True(same, $"{type.Name}.{f.Name} did not come across ({got} instead of {want})");
        }
    }

    static IEnumerable<FieldInfo> Fields(Type type)
    {
        for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(Own))
                if (!f.IsLiteral) yield return f;
    }

    static bool Collection(Type t) =>
        !t.IsArray && !t.IsValueType && t != typeof(string) && typeof(IEnumerable).IsAssignableFrom(t)
        && t.GetMethod("Clear", BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes) is { ReturnType: var r } && r == typeof(void);

    /// <summary>
    /// A List&lt;int&gt; gets 6, because Sample turns seed 5 into 5 % 100 + 1.
    /// </summary>
    static object? Item(Type listType) =>
        listType.IsGenericType ? Sample(listType.GetGenericArguments()[0], 5) ?? Make(listType.GetGenericArguments()[0]) : null;

    /// <summary>A value unlike the type's default, or null where none can be made here.</summary>
    static object? Sample(Type t, int seed)
    {
        if (t == typeof(bool)) return true;
        if (t == typeof(string)) return "s" + seed;
        if (t.IsEnum) return Enum.ToObject(t, 1);
        if (t == typeof(float)) return seed + 0.5f;
        if (t == typeof(double)) return seed + 0.25;
        // The result runs from 1 to 100: never zero, and small enough for a byte or sbyte.
        if (t.IsPrimitive) return Convert.ChangeType(seed % 100 + 1, t);
        if (t.IsArray) return Array.CreateInstance(t.GetElementType()!, 1);
        if (typeof(Delegate).IsAssignableFrom(t))
            return t == typeof(Action) ? new Action(() => { }) : null;
        // Must precede the value type branch, as a nullable is itself a value type. An int? with
        // seed 4 gets 5.
        if (Nullable.GetUnderlyingType(t) is Type inner) return Sample(inner, seed);
        if (t.IsValueType)
        {
            // Kept boxed so that SetValue changes this object and not a passing copy. One sampled
            // field is enough to differ from the default: a Vector3Like with seed 3 has one float
            // at 3.5.
            object boxed = Activator.CreateInstance(t)!;
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (Sample(f.FieldType, seed) is object v) { f.SetValue(boxed, v); break; }
            return boxed;
        }
        return Make(t);
    }

    static object? Make(Type t)
    {
        if (t.IsAbstract || t.IsInterface || t.ContainsGenericParameters) return null;
        // A missing or throwing constructor still yields a blank object, which will do where only
        // identity is compared.
        try { return Activator.CreateInstance(t, nonPublic: true); }
        catch (Exception) { return RuntimeHelpers.GetUninitializedObject(t); }
    }
}
