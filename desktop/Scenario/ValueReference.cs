/*
 * Turns a script reference such as Player.items[2].hp into a place that can be read and written,
 * and converts, compares and prints the values found there. ValuePath checks and splits the text;
 * Resolve then finds the class through TypeDirectory, picks a static member or a live instance as
 * the start, and builds a chain in which a slot keeps the slot it was reached from. Slots cache no
 * member values: Get goes back through the holders and reads again, and Set writes at the end of
 * the chain, then carries changed structs outward. Script mistakes found while resolving surface
 * as ScenarioError, while obstacles in the game's present state surface as NotAvailableException.
 * Values works apart from the chain, on script tokens and plain objects.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Desktop.Scenario;

/// <summary>
/// A value that cannot be read in the game's present state (a null on the way, an index past the
/// end, no live component of the type). An expectation fails with it; an arranging command cannot run.
/// </summary>
internal class NotAvailableException(string message) : Exception(message);

/// <summary>A target object that cannot be found now (it may appear later, which <c>until</c> waits for).</summary>
internal sealed class TargetMissingException(string message) : NotAvailableException(message);

/// <summary>Finds the game's classes by their simple name in the assemblies a run searches.</summary>
internal sealed class TypeDirectory
{
    private readonly List<Assembly> _assemblies;
    /// <summary>
    /// Null until the first Find, then kept for the life of the directory, so an assembly added to
    /// the list after that is not searched.
    /// </summary>
    private Dictionary<string, Type>? _byName;

    public TypeDirectory(List<Assembly> assemblies) { _assemblies = assemblies; }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "reflects over the engine's and the game's types, whose assemblies the published build keeps whole")]
    public Type? Find(string name)
    {
        if (_byName == null)
        {
            _byName = new Dictionary<string, Type>(StringComparer.Ordinal);
            foreach (var a in _assemblies)
            {
                Type?[] types;
                // GetTypes throws when some types of an assembly fail to load. The exception still
                // carries the ones that did load, with null in place of the others, which is why
                // the loop below tests for null.
                try { types = a.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types; }
                foreach (var t in types)
                {
                    // A generic definition has no concrete members to read without type arguments,
                    // and a name containing '<' could not be written in a path anyway.
                    if (t == null || t.IsGenericTypeDefinition || t.Name.Contains('<')) continue;
                    // The key leaves out the namespace, so two classes can collide; the first one
                    // met wins, which makes the order of the assembly list significant.
                    _byName.TryAdd(t.Name, t);
                }
            }
        }
        return _byName.TryGetValue(name, out var found) ? found : null;
    }
}

/// <summary>
/// <c>Type.member[.member][index]</c>: a member reached from one of the game's classes. Statics are
/// read from the class; an instance member from the first live component of the type (active
/// objects first), or through the class's static <c>instance</c> / <c>Instance</c>.
/// </summary>
internal sealed class ValuePath
{
    /// <summary>
    /// A type name, then names and indexes in free order with at least one name among them.
    /// Player.items[2] fits; Player alone, Player[2] and 1.5 do not.
    /// </summary>
    private static readonly Regex Shape = new(@"^[A-Za-z_]\w*(\.[A-Za-z_]\w*|\[\d+\])*\.[A-Za-z_]\w*(\.[A-Za-z_]\w*|\[\d+\])*$", RegexOptions.CultureInvariant);
    /// <summary>
    /// Picks the steps out one by one and skips what it does not recognise, so it may run only on
    /// text that Shape has accepted.
    /// </summary>
    private static readonly Regex Part = new(@"\.([A-Za-z_]\w*)|\[(\d+)\]", RegexOptions.CultureInvariant);

    public string Text { get; }
    public string TypeName { get; }
    /// <summary>Member names, or null for an index step.</summary>
    public IReadOnlyList<(string? Member, int Index)> Steps { get; }

    private ValuePath(string text, string typeName, List<(string?, int)> steps)
    {
        Text = text; TypeName = typeName; Steps = steps;
    }

    /// <summary>
    /// Looser than TryParse: Player[0].hp passes here, yet TryParse returns null for it because an
    /// index follows the type name directly.
    /// </summary>
    public static bool LooksLike(string text) => Shape.IsMatch(text);

    public static ValuePath? TryParse(string text)
    {
        if (!Shape.IsMatch(text)) return null;
        // Shape demands a dot somewhere, so the search cannot come back with -1.
        int dot = text.IndexOfAny(['.', '[']);
        // The first step has to be a name, since a class is not a list. Resolve relies on this
        // when it uses the first step's member without a null check.
        if (text[dot] != '.') return null;
        var steps = new List<(string?, int)>();
        foreach (Match m in Part.Matches(text, dot))
        {
            // Player.items[2].hp becomes (items, 0), (null, 2), (hp, 0); the 0 beside a name is
            // filler.
            if (m.Groups[1].Success) { steps.Add((m.Groups[1].Value, 0)); continue; }
            // An index past what a list can hold is no reference at all.
            if (!int.TryParse(m.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int index)) return null;
            steps.Add((null, index));
        }
        return new ValuePath(text, text[..dot], steps);
    }

    /// <summary>Walks the path to the slot it names. Unknown names throw <see cref="ScenarioError"/>; state problems <see cref="NotAvailableException"/>.</summary>
    public Slot Resolve(Engine engine, TypeDirectory types, int line)
    {
        var type = types.Find(TypeName) ?? throw new ScenarioError(line, $"unknown type '{TypeName}' in {Text}");
        var (first, _) = Steps[0];
        Slot slot;
        // Statics come first, and the lookup includes its pass that ignores case, so a static
        // Speed is chosen for "speed" even when an instance member is spelled exactly that way.
        var staticMember = Members.Find(type, first!, isStatic: true);
        if (staticMember != null) slot = new MemberSlot(null, staticMember, $"{type.Name}.{first}");
        else
        {
            // The name is checked before an instance is sought, so a misspelled member is reported
            // as a script error even while no object of the type is live.
            var instanceMember = Members.Find(type, first!, isStatic: false)
                ?? throw new ScenarioError(line, $"{type.Name} has no field or property '{first}'");
            var instance = Instances.Find(engine, type);
            // The instance is pinned here: later reads through this slot stay with the same
            // object, even if a new search would pick another. Resolve again to follow the current
            // one.
            slot = new MemberSlot(new FixedSlot(instance, type), instanceMember, $"{type.Name}.{first}");
        }
        for (int i = 1; i < Steps.Count; i++)
        {
            // The holder is read to learn its actual type, so members of a derived class are found
            // even behind a field declared as the base. The last slot is not read, so an index
            // past the end there shows up only on Get or Set.
            var holder = slot.Get() ?? throw new NotAvailableException($"{slot.Name} is null");
            var (member, index) = Steps[i];
            if (member != null)
            {
                var mi = Members.Find(holder.GetType(), member, isStatic: false) ?? Members.Find(holder.GetType(), member, isStatic: true)
                    ?? throw new ScenarioError(line, $"{slot.Name} (a {holder.GetType().Name}) has no field or property '{member}'");
                slot = new MemberSlot(slot, mi, $"{slot.Name}.{member}");
            }
            else
            {
                // A string can be enumerated too, but is refused here so that a text counts as one
                // value.
                if (holder is not IEnumerable || holder is string)
                    throw new ScenarioError(line, $"{slot.Name} (a {holder.GetType().Name}) is not a list");
                slot = new IndexSlot(slot, index, $"{slot.Name}[{index}]");
            }
        }
        return slot;
    }
}

/// <summary>Where a value lives: read it, and write it back (through holders that are structs).</summary>
internal abstract class Slot(string name)
{
    public string Name { get; } = name;
    public abstract object? Get();
    /// <summary>
    /// Expects a value that already fits ValueType; words from a script go through
    /// Values.TryConvert first.
    /// </summary>
    public abstract void Set(object? value);
    public abstract Type ValueType { get; }
}

/// <summary>
/// The start of a chain, or a wrapper around a list whose runtime type is wanted. Its Set refuses,
/// so a write-back that reaches it ends in an exception.
/// </summary>
internal sealed class FixedSlot(object value, Type type) : Slot(type.Name)
{
    public override object? Get() => value;
    public override void Set(object? v) => throw new NotAvailableException($"{Name} itself cannot be replaced");
    public override Type ValueType => type;
}

/// <summary>
/// A null holder marks a static member taken straight from the class; Holder then returns null,
/// which is what reflection expects as the target of a static.
/// </summary>
internal sealed class MemberSlot(Slot? holder, MemberInfo member, string name) : Slot(name)
{
    /// <summary>
    /// The declared type, not that of the present value, so it is known even while the member is
    /// null.
    /// </summary>
    public override Type ValueType => member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;

    private object? Holder()
    {
        if (holder == null) return null;
        return holder.Get() ?? throw new NotAvailableException($"{holder.Name} is null");
    }

    public override object? Get()
    {
        var h = Holder();
        return member switch
        {
            FieldInfo f => f.GetValue(h),
            PropertyInfo p when p.GetMethod != null => p.GetValue(h),
            _ => throw new NotAvailableException($"{Name} cannot be read"),
        };
    }

    /// <summary>
    /// For Player.pos.x with pos a struct, Holder returns a boxed copy of pos, x changes in that
    /// box, and holder.Set stores the box in pos. The calls repeat outward until a holder is a
    /// class object, so a struct property on the way needs a setter.
    /// </summary>
    public override void Set(object? value)
    {
        var h = Holder();
        switch (member)
        {
            // Reflection cannot write constants or initialised static readonly fields. Readonly
            // instance fields are let through to the next case.
            case FieldInfo f when f.IsLiteral || (f.IsInitOnly && f.IsStatic):
                throw new NotAvailableException($"{Name} is a constant and cannot be set");
            case FieldInfo f: f.SetValue(h, value); break;
            case PropertyInfo p when p.SetMethod != null: p.SetValue(h, value); break;
            default: throw new NotAvailableException($"{Name} cannot be set (it has no setter)");
        }
        // A struct held by value was changed in a copy: store the copy back where it came from.
        if (holder != null && h != null && h.GetType().IsValueType) holder.Set(h);
    }
}

internal sealed class IndexSlot(Slot holder, int index, string name) : Slot(name)
{
    public override Type ValueType
    {
        [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "the interfaces of a list type the game itself uses")]
        get
        {
            // The declared type is tried first. A field declared as object, or as IList<T> itself
            // (an interface does not list itself among its interfaces), falls through to the
            // runtime type of the list; a null list gives object.
            var t = holder.ValueType;
            if (t.IsArray) return t.GetElementType()!;
            foreach (var i in t.GetInterfaces())
                if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IList<>)) return i.GetGenericArguments()[0];
            var h = holder.Get();
            // This recurses at most once, because the FixedSlot reports exactly the runtime type
            // of its value.
            if (h != null && h.GetType() != t) return new IndexSlot(new FixedSlot(h, h.GetType()), index, Name).ValueType;
            return typeof(object);
        }
    }

    public override object? Get()
    {
        var h = holder.Get() ?? throw new NotAvailableException($"{holder.Name} is null");
        // Lists and arrays are indexed directly; other sequences, such as a set, are enumerated
        // from the start on each read. The index needs no lower check because the path syntax has
        // no minus sign.
        if (h is IList list)
        {
            if (index >= list.Count) throw new NotAvailableException($"{Name} is past the end ({holder.Name} holds {list.Count})");
            return list[index];
        }
        int n = 0;
        foreach (var item in (IEnumerable)h)
            if (n++ == index) return item;
        // The loop has run to its end, so n is the number of items: with three items and index 3
        // the message says 3.
        throw new NotAvailableException($"{Name} is past the end ({holder.Name} holds {n})");
    }

    /// <summary>
    /// Also the write-back target for struct elements: setting Player.points[1].x changes a boxed
    /// copy, which MemberSlot then hands to this method to replace the element.
    /// </summary>
    public override void Set(object? value)
    {
        var h = holder.Get() ?? throw new NotAvailableException($"{holder.Name} is null");
        if (h is not IList list || list.IsReadOnly && !h.GetType().IsArray)
            throw new NotAvailableException($"{holder.Name} cannot be changed by index");
        if (index >= list.Count) throw new NotAvailableException($"{Name} is past the end ({holder.Name} holds {list.Count})");
        list[index] = value;
        // A list type that is itself a struct was boxed by Get, so it has to be stored back as
        // well.
        if (h.GetType().IsValueType) holder.Set(h);
    }
}

internal static class Members
{
    /// <summary>
    /// DeclaredOnly goes with the walk over base types below: reflection on a derived class does
    /// not return the private members of its bases.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>A field or property (any visibility, declared here or on a base class); exact name first, then ignoring case.</summary>
    public static MemberInfo? Find(Type type, string name, bool isStatic)
        => Find(type, name, isStatic, StringComparison.Ordinal) ?? Find(type, name, isStatic, StringComparison.OrdinalIgnoreCase);

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "reflects over the engine's and the game's types, whose assemblies the published build keeps whole")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "reflects over the engine's and the game's types, whose assemblies the published build keeps whole")]
    private static MemberInfo? Find(Type type, string name, bool isStatic, StringComparison cmp)
    {
        var flags = Declared | (isStatic ? BindingFlags.Static : BindingFlags.Instance);
        // Goes from the most derived class up, fields before properties, so a redeclared member
        // hides the one beneath. As the exact pass covers the whole chain first, an exact name on
        // a base beats a differently cased one on the derived class.
        for (var t = type; t != null; t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
                if (string.Equals(f.Name, name, cmp) && !f.Name.Contains('<')) return f;
            // Indexers are passed over because they cannot be read without arguments.
            foreach (var p in t.GetProperties(flags))
                if (string.Equals(p.Name, name, cmp) && p.GetIndexParameters().Length == 0) return p;
        }
        return null;
    }
}

internal static class Instances
{
    /// <summary>The object instance members of <paramref name="type"/> are read from.</summary>
    public static object Find(Engine engine, Type type)
    {
        if (typeof(Component).IsAssignableFrom(type))
        {
            // When no component is found, the search goes on to the static instance.
            var c = engine.FindComponent(type);
            if (c != null) return c;
        }
        // Both spellings are tried because a class may have both, and the first may hold null or
        // an unsuitable object.
        foreach (var name in new[] { "instance", "Instance" })
        {
            var m = Members.Find(type, name, isStatic: true);
            if (m == null) continue;
            var v = m is FieldInfo f ? f.GetValue(null) : ((PropertyInfo)m).GetMethod != null ? ((PropertyInfo)m).GetValue(null) : null;
            // The static may be declared on a base class and hold an object of another derived
            // type, or still refer to a destroyed component; both are passed over.
            if (v != null && type.IsInstanceOfType(v) && v is not Component { IsDestroyed: true }) return v;
        }
        throw new NotAvailableException($"there is no live {type.Name} in the loaded scenes");
    }
}

/// <summary>Turning script words into values of the game's types, comparing and printing them.</summary>
internal static class Values
{
    /// <summary>
    /// Returns false when the word does not fit the target, leaving value null. A null value alone
    /// is no sign of failure, since the word null converts successfully.
    /// </summary>
    public static bool TryConvert(Token token, Type target, out object? value)
    {
        value = null;
        var text = token.Text;
        var underlying = Nullable.GetUnderlyingType(target);
        // An unquoted null counts only where the type can hold it. Quoted, it is ordinary text, so
        // a string can be set to the word itself.
        if (!token.Quoted && text == "null" && (!target.IsValueType || underlying != null)) return true;
        var t = underlying ?? target;
        var inv = CultureInfo.InvariantCulture;
        if (t == typeof(string)) { value = text; return true; }
        if (t == typeof(bool))
        {
            if (bool.TryParse(text, out var b)) { value = b; return true; }
            return false;
        }
        if (t.IsEnum)
        {
            // A number is accepted whether or not the enum names it.
            if (IsInteger(text)) { value = Enum.ToObject(t, long.Parse(text, inv)); return true; }
            if (Enum.TryParse(t, text, ignoreCase: true, out var e)) { value = e; return true; }
            return false;
        }
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte)
            || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort))
        {
            if (!IsInteger(text)) return false;
            // Parsed as long, then narrowed with a range check: 300 for a byte overflows and gives
            // false. The long step also caps what a ulong can receive.
            try { value = Convert.ChangeType(long.Parse(text, inv), t, inv); return true; }
            catch (OverflowException) { return false; }
        }
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal))
        {
            if (!double.TryParse(text, NumberStyles.Float, inv, out var d)) return false;
            value = Convert.ChangeType(d, t, inv);
            return true;
        }
        if (t == typeof(object))
        {
            // With no type to aim for, the word decides: 3 becomes an int, 3000000000 is too big
            // for int and becomes a float, 2.5 a float, true a bool, and the rest stays text.
            // Quotes force text.
            value = token.Quoted ? text
                : IsInteger(text) && int.TryParse(text, NumberStyles.AllowLeadingSign, inv, out var i) ? i
                : double.TryParse(text, NumberStyles.Float, inv, out var f) ? (float)f
                : bool.TryParse(text, out var bb) ? bb
                : text;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Guards the long.Parse calls in this class: text accepted here parses there without throwing.
    /// </summary>
    public static bool IsInteger(string text)
        => long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);

    /// <summary>
    /// Words such as NaN and Infinity parse as doubles but are turned down by the finite check.
    /// </summary>
    public static bool IsNumber(string text)
        => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d);

    /// <summary>Whether <paramref name="actual"/> holds what the script wrote: numbers (floats within a small tolerance), true/false, texts, names.</summary>
    public static bool Matches(object? actual, Token expected)
    {
        var text = expected.Text;
        var inv = CultureInfo.InvariantCulture;
        switch (actual)
        {
            case null: return !expected.Quoted && text == "null";
            case string s: return s == text;
            case bool b: return bool.TryParse(text, out var eb) && eb == b;
            case Enum e:
                if (IsInteger(text)) return Convert.ToInt64(e, inv) == long.Parse(text, inv);
                return string.Equals(e.ToString(), text, StringComparison.OrdinalIgnoreCase);
            case float or double or decimal:
                return double.TryParse(text, NumberStyles.Float, inv, out var ed) && Close(Convert.ToDouble(actual, inv), ed);
            case int or long or short or byte or sbyte or uint or ulong or ushort:
                // Decimal holds the full range of long and ulong exactly, so large values compare
                // without rounding. Text with a fraction, such as 3.0, goes to the tolerant
                // comparison below.
                if (IsInteger(text)) return Convert.ToDecimal(actual, inv) == decimal.Parse(text, NumberStyles.AllowLeadingSign, inv);
                return double.TryParse(text, NumberStyles.Float, inv, out var ei) && Close(Convert.ToDouble(actual, inv), ei);
            case SceneObject o: return o.Name == text || o.Path == text;
            // A component is compared by the name or path of the object it sits on, not by its own
            // type.
            case Component c: return c.Object.Name == text || c.Object.Path == text;
            default: return actual.ToString() == text;
        }
    }

    /// <summary>
    /// The tolerance is 0.001 up to a magnitude of 1 and a thousandth of the expected value beyond:
    /// 0.5 allows a difference of 0.001, 200 allows 0.2. NaN on either side gives false.
    /// </summary>
    public static bool Close(double actual, double expected)
        => Math.Abs(actual - expected) <= 1e-3 * Math.Max(1.0, Math.Abs(expected));

    /// <summary>
    /// The order of the arms matters: float and double are also IFormattable and must be caught
    /// first to get at most five decimals. A difference smaller than that is lost in print, though
    /// Matches works on the unrounded value.
    /// </summary>
    public static string Format(object? v) => v switch
    {
        null => "null",
        string s => Token.Quote(s),
        bool b => b ? "true" : "false",
        float f => f.ToString("0.#####", CultureInfo.InvariantCulture),
        double d => d.ToString("0.#####", CultureInfo.InvariantCulture),
        SceneObject o => $"object {o.Path}",
        Component c => c.Describe(),
        ICollection c => $"{v.GetType().Name} of {c.Count}",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? v.GetType().Name,
    };
}
