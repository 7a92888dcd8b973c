/*
 * Finds by reflection the static fields of the engine and game assemblies that are neither
 * readonly nor constant, and checks that GameReset.ToNewGame brings back each one not named in
 * DeliberateCaches. For such a field the main test resets, reads the new-game value, overwrites it
 * with a different one from TryDirty, resets again and lets Restored compare the two. Fields are
 * matched to the cache table by the text NameOf builds, so a key must have exactly that form. A
 * second test keeps the table from naming fields that are gone. Both tests work on live process
 * state.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Vornhalt.App;
using Vornhalt.Battle;
using Vornhalt.Engine;

namespace Vornhalt.Tests.App;

/// <summary>
/// Every static field of the engine and the game that can change (not readonly, not a constant; events included)
/// is either brought back by the one reset or named here as a deliberate cache with its reason. A new static fails
/// this test until it is placed in one or the other.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class StaticStateTests : IDisposable
{
    /// <summary>Kept across resets on purpose: what they hold is the same for every game in the process.</summary>
    private static readonly Dictionary<string, string> DeliberateCaches = new()
    {
        ["Vornhalt.App.GameApp.fontCache"] = "font files never change while the process runs",
        ["Vornhalt.Battle.NumberText.strip"] = "the digit pictures are drawn once per process",
        ["Vornhalt.Battle.NumberText.outlineStrip"] = "the outlined digit pictures are drawn once per process",
        ["Vornhalt.Battle.NumberText.glyphX"] = "layout of the digit pictures, with them",
        ["Vornhalt.Battle.NumberText.glyphW"] = "layout of the digit pictures, with them",
        ["Vornhalt.Battle.NumberText.glyphAdvance"] = "layout of the digit pictures, with them",
        ["Vornhalt.Battle.NumberText.glyphMargin"] = "layout of the digit pictures, with them",
        ["Vornhalt.Battle.NumberText.glyphsTried"] = "the digit pictures are tried once per process",
        ["Vornhalt.Engine.EventSystem.spareCopy"] = "an empty list reused by each event dispatch on its thread",
        ["Vornhalt.Engine.Scene.current"] = "the scene running on each thread; every host sets it",
        ["Vornhalt.Engine.EventSystem.spareCopy"] = "an empty list the event dispatch reuses; it holds nothing between calls",
        ["Vornhalt.Engine.Log.LineWritten"] = "listeners (the test log, a console) attach and detach themselves",
        ["Vornhalt.Engine.Sdl.handle"] = "the SDL library is looked up once per process",
        ["Vornhalt.Engine.Sdl.searched"] = "the SDL library is looked up once per process",
        ["Vornhalt.Engine.Sdl.backPresses"] = "belongs to the native back-button watch the window host adds and removes",
        ["Vornhalt.Engine.Sdl.watching"] = "belongs to the native back-button watch the window host adds and removes",
        ["Vornhalt.Engine.DeviceInfo.deviceModel"] = "the machine's model is read once",
        ["Vornhalt.Engine.Transform.versionClock"] = "a clock that only grows: versions are compared, never reset",
        ["Vornhalt.Engine.TextRenderer.paint"] = "a drawing object reused for every text",
        ["Vornhalt.Engine.TextRenderer.blobs"] = "a drawing object reused for every text",
        ["Vornhalt.Engine.TextShaper.buffer"] = "a shaping buffer reused for every text",
        ["Vornhalt.Engine.Label.warnedNoFonts"] = "a missing font is reported once per process",
        ["Vornhalt.Engine.WorldText.warnedNoRasterizer"] = "a missing rasterizer is reported once per process",
    };

    /// <summary>
    /// xUnit calls this after each test, so a value the loop dirtied and the reset missed for one
    /// field is at least followed by a full reset before another test runs.
    /// </summary>
    public void Dispose() => GameReset.ToNewGame();

    /// <summary>
    /// The private backing field of a field-like event is found here too, because NonPublic is
    /// among the flags. Fields come out lazily, one at a time, while the caller changes their
    /// values.
    /// </summary>
    private static IEnumerable<FieldInfo> MutableStatics()
    {
        foreach (var assembly in new[] { typeof(Scene).Assembly, typeof(GameManager).Assembly })
            foreach (var type in assembly.GetTypes())
            {
                // Lambda caches and iterator state are the compiler's; a generic definition has no fields of its own.
                if (type.IsDefined(typeof(CompilerGeneratedAttribute), true) || type.ContainsGenericParameters) continue;
                // A type nested in a generated one need not carry the attribute itself, so its
                // immediate outer type is checked as well.
                if (type.DeclaringType is { } outer && outer.IsDefined(typeof(CompilerGeneratedAttribute), true)) continue;
                // DeclaredOnly keeps each field under the type that declares it, which is also the
                // type NameOf puts in the key.
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly && !f.IsLiteral) yield return f;
            }
    }

    /// <summary>
    /// Builds the key used in DeliberateCaches: namespace, type and field joined by dots, with the
    /// plus sign of a nested type turned into a dot. For the backing field of a property called
    /// Gold the closing bracket is at index 5, so the slice 1..5 leaves Gold. A name whose brackets
    /// are empty has it at index 1 and is kept whole.
    /// </summary>
    private static string NameOf(FieldInfo f)
    {
        var name = f.Name;
        // An auto-property's field reads as the property.
        if (name.StartsWith('<') && name.IndexOf('>') is var end and > 1) name = name[1..end];
        return f.DeclaringType!.FullName!.Replace('+', '.') + "." + name;
    }

    [Fact]
    public void Every_changeable_static_is_reset_to_its_new_game_value_or_named_as_a_deliberate_cache()
    {
        // Faults are collected rather than asserted one by one, so a single run lists all the
        // forgotten statics.
        var faults = new List<string>();
        foreach (var field in MutableStatics())
        {
            string name = NameOf(field);
            if (DeliberateCaches.ContainsKey(name)) continue;
            // Resetting before the read makes the value a true new-game value and wipes out what
            // the previous round of the loop wrote.
            GameReset.ToNewGame();
            var fresh = field.GetValue(null);
            // A type TryDirty cannot change counts as a fault, not as a pass: without a differing
            // value the second reset would prove nothing.
            if (!TryDirty(field.FieldType, fresh, out var dirty))
            {
                faults.Add($"{name}: no way to change a {field.FieldType.Name} here; reset it or name it as a cache");
                continue;
            }
            // Only the field is replaced; the object it held is not altered. That keeps fresh
            // usable for the comparison after the reset.
            field.SetValue(null, dirty);
            GameReset.ToNewGame();
            var after = field.GetValue(null);
            if (!Restored(fresh, after)) faults.Add($"{name} is not reset ({Show(fresh)} became {Show(dirty)}, stayed {Show(after)})");
        }
        Assert.True(faults.Count == 0, "Statics the reset forgets:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void The_deliberate_caches_named_here_exist()
    {
        // A cache entry whose field was renamed, removed or made readonly fails here, so an old
        // exemption cannot linger and later cover a new field of the same name.
        var names = MutableStatics().Select(NameOf).ToHashSet();
        Assert.All(DeliberateCaches.Keys, k => Assert.Contains(k, names));
    }

    /// <summary>
    /// MemberwiseClone is protected, so it is reached by reflection. On a boxed struct it gives a
    /// second box with the same field values, which can then be changed without touching the first.
    /// </summary>
    private static object CloneBox(object boxed) =>
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(boxed, null)!;

    private static string Show(object? v) => v switch { null => "null", string s => '"' + s + '"', Delegate => "a handler", _ => v.ToString() ?? "?" };

    /// <summary>
    /// Decides whether a reset value counts as the new-game value; the order of the checks matters,
    /// since a string is also an IEnumerable and should be compared as a value. Collections must
    /// match element by element and in order: an empty array that was dirtied to length 1 and not
    /// reset fails on length. Other objects need only have the same runtime type.
    /// </summary>
    private static bool Restored(object? fresh, object? after)
    {
        // Null matches only null. This catches a dropped reference that the reset did not make
        // again, and a made one that it did not drop.
        if (fresh is null || after is null) return fresh is null && after is null;
        // Delegates are equal when their targets, methods and order of handlers agree, so a
        // handler left attached shows up as a difference.
        if (fresh is Delegate || after is Delegate) return Equals(fresh, after);
        if (fresh is string || fresh.GetType().IsValueType) return Equals(fresh, after);
        if (fresh is IEnumerable a && after is IEnumerable b) return a.Cast<object?>().SequenceEqual(b.Cast<object?>());
        // Another object of the same kind is a new-game value too (a store, a table made anew).
        return fresh.GetType() == after.GetType();
    }

    /// <summary>
    /// Makes a value of the given type that differs from fresh and returns it boxed in dirty; false
    /// means no such value could be made. A true result with dirty null is valid: it stands for a
    /// dropped reference. Calls itself for nullables and struct fields, with depth counting the
    /// levels.
    /// </summary>
    private static bool TryDirty(Type type, object? fresh, out object? dirty, int depth = 0)
    {
        dirty = null;
        // The depth limit also ends the recursion for primitives not listed below: a byte, for
        // one, contains a field of type byte and would otherwise be entered forever.
        if (depth > 3 || type.IsPointer || type.IsByRef) return false;
        var t = Nullable.GetUnderlyingType(type) ?? type;
        // A null nullable is dirtied by giving it a value: an empty int? goes on as int 0 and
        // comes back as 7. One that has a value is boxed as its underlying type and simply falls
        // through to the checks below.
        if (Nullable.GetUnderlyingType(type) is not null && fresh is null) return TryDirty(t, Activator.CreateInstance(t), out dirty, depth + 1);
        if (t == typeof(bool)) { dirty = !(bool)(fresh ?? false); return true; }
        if (t.IsEnum)
        {
            // Takes the first defined value unlike the current one. An enum with a single value
            // offers none and is reported as unchangeable.
            var values = Enum.GetValues(t);
            foreach (var v in values) if (!v.Equals(fresh)) { dirty = v; return true; }
            return false;
        }
        if (t == typeof(int)) { dirty = (int)(fresh ?? 0) + 7; return true; }
        if (t == typeof(long)) { dirty = (long)(fresh ?? 0L) + 7; return true; }
        if (t == typeof(ulong)) { dirty = (ulong)(fresh ?? 0UL) + 7; return true; }
        if (t == typeof(float)) { dirty = (float)(fresh ?? 0f) + 7; return true; }
        if (t == typeof(double)) { dirty = (double)(fresh ?? 0d) + 7; return true; }
        if (t == typeof(string)) { dirty = (fresh as string ?? "") + "~"; return true; }
        if (typeof(Delegate).IsAssignableFrom(t))
        {
            // Builds a handler with the delegate's own signature that does nothing, or returns the
            // default of its return type. It is a newly compiled delegate, so it does not equal
            // the one already in the field.
            var invoke = t.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            Expression body = invoke.ReturnType == typeof(void) ? Expression.Empty() : Expression.Default(invoke.ReturnType);
            dirty = Expression.Lambda(t, body, parameters).Compile();
            return true;
        }
        if (t.IsArray)
        {
            // One element longer than the present array, or length 1 for null, so the sequence
            // comparison fails on length whatever the elements hold.
            int length = (fresh as Array)?.Length ?? 0;
            dirty = Array.CreateInstance(t.GetElementType()!, length + 1);
            return true;
        }
        if (t.IsValueType)
        {
            // A struct: change its first field that can be changed.
            // A copy of the box: changing the new-game value itself would hide a missing reset.
            var copy = fresh is null ? Activator.CreateInstance(t)! : CloneBox(fresh);
            // Reflection writes into the boxed copy in place, so changing one field is enough to
            // make the whole struct unequal. The first field that TryDirty can handle ends the
            // search.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (TryDirty(f.FieldType, f.GetValue(copy), out var inner, depth + 1))
                {
                    f.SetValue(copy, inner);
                    dirty = copy;
                    return true;
                }
            return false;
        }
        // A reference: dropped where the new game has one, made where it has none.
        if (fresh is not null) return true;
        // For an interface such as IEnumerable or IReadOnlyList over one item type, a one-element
        // array is a ready implementation.
        if (t.IsInterface && t.IsGenericType && t.GetGenericArguments() is [var item] && t.IsAssignableFrom(item.MakeArrayType()))
        {
            dirty = Array.CreateInstance(item, 1);
            return true;
        }
        if (t.IsAbstract || t.IsInterface) return false;
        try
        {
            // Without a public parameterless constructor the object is made with zeroed fields and
            // no constructor run. That is enough, as the test only needs something other than
            // null. If creation fails in one of the ways caught below, the field becomes a
            // reported fault instead of stopping the loop.
            dirty = t.GetConstructor(Type.EmptyTypes) is not null ? Activator.CreateInstance(t) : RuntimeHelpers.GetUninitializedObject(t);
            return true;
        }
        catch (Exception e) when (e is MissingMethodException or ArgumentException or TargetInvocationException or NotSupportedException) { return false; }
    }
}
