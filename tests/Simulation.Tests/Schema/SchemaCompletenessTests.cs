/*
 * Reflection finds the record types, and CheckRecord runs the field checks on each of them.
 * CheckVisits first makes a pass that only records the visits, then Reached repeats the whole
 * visit once per recorded entry, marking one value and comparing the bytes of the fields before
 * and after. Findings are gathered as text rather than thrown one by one, so a failing record
 * lists its problems together. The Forgetful record, wrong on purpose, shows that the checker
 * notices the mistakes it looks for.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Schema;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Tests.Schema;

/// <summary>
/// Every record of the framework and of the match visits each of its instance fields exactly once, visits nothing
/// else, and visits them in declared order; a field a visit forgets would fall out of the checksum, the snapshots
/// and the wire form without a sound. The visit is run as a reading visitor that writes a marker into one visited
/// value at a time; the fields that change afterwards are the ones that visit reaches, local copies included.
/// </summary>
public class SchemaCompletenessTests
{
    // Unions overlay their members; each member is checked with the union switched to it, by its prototype name.
    private static readonly Dictionary<Type, (string Member, string Field)[]> Unions = new()
    {
        [typeof(GameplayData)] = [("DUEL", "_Duel"), ("FREE", "_Free")],
    };

    /// <summary>
    /// Each record becomes a test case of its own, passed by full name. The test looks the type up
    /// again with Single, so a full name must occur once across both assemblies.
    /// </summary>
    public static TheoryData<string> SchemaTypes()
    {
        var data = new TheoryData<string>();
        foreach (Type type in AllSchemaTypes())
        {
            data.Add(type.FullName!);
        }

        return data;
    }

    /// <summary>
    /// If the type filter went wrong, records would silently drop out of the theory and it would
    /// still pass on the rest. The known names and the lower bound of 20 guard against that.
    /// </summary>
    [Fact]
    public void The_walk_finds_the_records_of_both_assemblies()
    {
        var names = AllSchemaTypes().Select(t => t.Name).ToList();

        Assert.Contains(nameof(GhostFields), names);
        Assert.Contains(nameof(GameplayData), names);
        Assert.Contains("Transform2D", names);
        Assert.True(names.Count >= 20, $"only {names.Count} schema types: {string.Join(", ", names)}");
    }

    [Theory]
    [MemberData(nameof(SchemaTypes))]
    public void Every_instance_field_is_visited_exactly_once_in_declared_order(string typeName)
    {
        Type type = AllSchemaTypes().Single(t => t.FullName == typeName);
        // The record type is known only at run time, so the generic method has to be closed and
        // called through reflection.
        var problems = (List<string>)typeof(SchemaCompletenessTests).GetMethod(nameof(CheckRecord), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(type).Invoke(null, null)!;

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Each expected text belongs to one mistake in Forgetful.Visit. Visit numbers in the messages
    /// count from 1, so #2 is the second call, the one that passes a local copy.
    /// </summary>
    [Fact]
    public void A_forgotten_field_is_named_with_its_type()
    {
        var problems = CheckRecord<Forgetful>();

        Assert.Contains("Forgetful.Second is not visited", problems);
        Assert.Contains("Forgetful: visit \"First\" #2 reaches no field (a value that is not the record's, or not written back)", problems);
        Assert.Contains("Forgetful.Third is visited 2 times (\"Third\", \"Again\")", problems);
        Assert.Contains("Forgetful: Fourth is visited before Third, against the declared order", problems);
        Assert.Contains("Forgetful.Pair[1] is left out of its array's visit", problems);
    }

    /// <summary>
    /// A type qualifies when it is a struct with no open type parameters and implements ISchemaType
    /// of itself. Sorting by ordinal name keeps the order of the cases the same from run to run.
    /// Forgetful is not picked up, because the test assembly is not searched.
    /// </summary>
    private static IEnumerable<Type> AllSchemaTypes() =>
        new[] { typeof(Frame).Assembly, typeof(GhostFields).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => t.IsValueType && !t.ContainsGenericParameters
                && t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ISchemaType<>) && i.GetGenericArguments()[0] == t))
            .OrderBy(t => t.FullName, StringComparer.Ordinal);

    private static List<string> CheckRecord<T>() where T : unmanaged, ISchemaType<T>
    {
        var problems = new List<string>();
        if (Unions.TryGetValue(typeof(T), out var members))
        {
            // SelectMember is found by name through reflection, so a union type listed in the
            // table must have a public static method called exactly that.
            MethodInfo select = typeof(T).GetMethod("SelectMember", BindingFlags.Public | BindingFlags.Static)!;
            foreach (var (member, field) in members)
            {
                // The record is boxed into the argument array and passed by reference. Invoke
                // writes the switched record back into the first slot, which is why it is read
                // from there below.
                object?[] arguments = [default(T), member];
                Assert.True((bool)select.Invoke(null, arguments)!, $"{typeof(T).Name} has no member {member}");
                // The other members lie over the same bytes and would appear to change along with
                // the selected one, so they are left out of this round.
                var others = members.Select(m => m.Field).Where(f => f != field).ToHashSet();
                problems.AddRange(CheckVisits((T)arguments[0]!, others).Select(p => $"{p} (member {member})"));
            }

            return problems;
        }

        // With overlaid fields one write would seem to reach several of them, so such a type must
        // be listed in the union table. The problem added here makes the test fail even if the
        // visits look right.
        if (typeof(T).StructLayoutAttribute?.Value == LayoutKind.Explicit)
        {
            problems.Add($"{typeof(T).Name} overlays its fields: name its members in the test's union table");
        }

        problems.AddRange(CheckVisits(default(T), []));
        return problems;
    }

    /// <summary>
    /// Runs the visit on copies of start and returns one line for each broken rule; an empty list
    /// means the record passes. Fields named in ignored are neither checked nor reported.
    /// </summary>
    private static List<string> CheckVisits<T>(T start, HashSet<string> ignored) where T : unmanaged, ISchemaType<T>
    {
        string name = typeof(T).Name;
        // GetFields promises no particular order, so the fields are sorted by metadata token to
        // obtain the declared order that the last check relies on. Private fields are included as
        // well.
        FieldInfo[] fields = typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => !ignored.Contains(f.Name))
            .OrderBy(f => f.MetadataToken)
            .ToArray();
        var problems = new List<string>();

        // A target of -1 never equals the count of names, so this pass writes nothing and only
        // records how many visits there are and what they are called.
        var log = new VisitLog(-1, 0);
        T value = start;
        var counter = new RecordingVisitor(log);
        T.Visit(ref value, ref counter);
        List<string> visits = log.Names;

        // visitsOf keeps the indexes of the visits that reached a field, and written collects
        // which of its bytes were changed by any of them.
        var visitsOf = fields.ToDictionary(f => f, _ => new List<int>());
        var written = fields.ToDictionary(f => f, f => new bool[BytesOf(f, start).Length]);
        // Visit k is found by its position alone, so this relies on the record making the same
        // visits in the same order each time it starts from the same value.
        for (int k = 0; k < visits.Count; k++)
        {
            Dictionary<FieldInfo, bool[]> changes = Reached(start, fields, k, 0x01);
            // A value whose bytes are already 0x01 looks untouched after the first marker. A
            // second marker tells that case apart from a visit that really reaches nothing.
            if (changes.Count == 0)
            {
                changes = Reached(start, fields, k, 0x7F);
            }

            var reached = changes.Keys.ToList();

            if (reached.Count == 0)
            {
                problems.Add($"{name}: visit \"{visits[k]}\" #{k + 1} reaches no field (a value that is not the record's, or not written back)");
            }
            else if (reached.Count > 1)
            {
                problems.Add($"{name}: visit \"{visits[k]}\" #{k + 1} reaches several fields: {string.Join(", ", reached.Select(f => f.Name))}");
            }

            // A visit that reaches several fields is counted for each of them, so the checks below
            // still see those fields as visited.
            foreach (var (f, bytes) in changes)
            {
                visitsOf[f].Add(k);
                for (int b = 0; b < bytes.Length; b++)
                {
                    written[f][b] |= bytes[b];
                }
            }
        }

        foreach (FieldInfo f in fields)
        {
            List<int> ks = visitsOf[f];
            // An array may be visited one element at a time, but only under a single name and with
            // as many visits as it has elements. Third fails this, because its two visits are
            // called "Third" and "Again".
            bool elementWise = ks.Count > 1 && ks.Select(k => visits[k]).Distinct().Count() == 1 && ks.Count == ArrayLength(f.FieldType);
            if (ks.Count == 0)
            {
                problems.Add($"{name}.{f.Name} is not visited");
            }
            else if (ks.Count > 1 && !elementWise)
            {
                problems.Add($"{name}.{f.Name} is visited {ks.Count} times ({string.Join(", ", ks.Select(k => "\"" + visits[k] + "\""))})");
            }

            int length = ArrayLength(f.FieldType);
            // A plain field has length 1, so its stride is the whole field. An inline array is cut
            // into equal slices, one for each element.
            int stride = written[f].Length / length;
            // The count of visits is part of the condition so that a field already reported as not
            // visited does not add a further line for each element.
            for (int e = 0; e < length && ks.Count > 0; e++)
            {
                // One changed byte is enough to count an element as reached, since the marker is
                // written over the whole value.
                if (!written[f].AsSpan(e * stride, stride).Contains(true))
                {
                    problems.Add($"{name}.{f.Name}[{e}] is left out of its array's visit");
                }
            }
        }

        // Both lists hold the same visited fields, one sorted by first visit and one as declared,
        // so they can be compared place by place. For Forgetful they part at index 1, where Fourth
        // stands against Third.
        var order = fields.Where(f => visitsOf[f].Count > 0).OrderBy(f => visitsOf[f].Min()).ToList();
        var declared = fields.Where(f => visitsOf[f].Count > 0).ToList();
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i] != declared[i])
            {
                problems.Add($"{name}: {order[i].Name} is visited before {declared[i].Name}, against the declared order");
                // One misplaced field shifts those behind it, so only the first difference is
                // reported.
                break;
            }
        }

        return problems;
    }

    /// <summary>The fields that visit k reaches when it writes the marker, each with the bytes that changed.</summary>
    private static Dictionary<FieldInfo, bool[]> Reached<T>(T start, FieldInfo[] fields, int k, byte marker) where T : unmanaged, ISchemaType<T>
    {
        // The visit works on a copy, so start stays as it was and serves as the state before the
        // write for each field.
        T value = start;
        var visitor = new RecordingVisitor(new VisitLog(k, marker));
        T.Visit(ref value, ref visitor);
        var changes = new Dictionary<FieldInfo, bool[]>();
        foreach (FieldInfo f in fields)
        {
            byte[] before = BytesOf(f, start);
            byte[] after = BytesOf(f, value);
            // The result has one flag per byte rather than one per field, which lets the caller
            // see which elements of an array were reached.
            bool[] changed = before.Select((b, i) => b != after[i]).ToArray();
            if (changed.Contains(true))
            {
                changes[f] = changed;
            }
        }

        return changes;
    }

    // The field's bytes: inline arrays have no Equals of their own, and the bytes are what the checksum sees.
    private static byte[] BytesOf(FieldInfo field, object record) =>
        (byte[])typeof(SchemaCompletenessTests).GetMethod(nameof(Bytes), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(field.FieldType).Invoke(null, [field.GetValue(record)])!;

    /// <summary>
    /// Unbox returns a reference into the box itself, so the span covers the stored value directly.
    /// ToArray then copies the bytes out, giving a result independent of the box.
    /// </summary>
    private static byte[] Bytes<TF>(object boxed) where TF : unmanaged =>
        MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(ref Unsafe.Unbox<TF>(boxed), 1)).ToArray();

    /// <summary>
    /// Types without the inline array attribute count as a single element, which lets plain fields
    /// and arrays share the same checks.
    /// </summary>
    private static int ArrayLength(Type type) => type.GetCustomAttribute<InlineArrayAttribute>()?.Length ?? 1;

    /// <summary>The visits in order, and which one (by index) writes the marker into what it is handed.</summary>
    private sealed class VisitLog(int target, byte marker)
    {
        public readonly List<string> Names = new();

        public void Visited(string name, Span<byte> bytes)
        {
            // The name is added only afterwards, so the count at this point is the zero-based
            // index of the current visit. Matching by index keeps two visits with the same name
            // apart.
            if (Names.Count == target)
            {
                bytes.Fill(marker);
            }

            Names.Add(name);
        }
    }

    /// <summary>A reading visitor that hands every visited value to the log; nested records count as one value.</summary>
    private readonly struct RecordingVisitor(VisitLog log) : IFieldVisitor
    {
        /// <summary>
        /// Claiming to read makes a record that visits a local copy store it back into its field,
        /// as it would when loading. Without that, the marker would stay in the copy and the field
        /// would look forgotten.
        /// </summary>
        public bool IsReading => true;

        public void Byte(string name, ref byte value) => One(name, ref value);

        public void SByte(string name, ref sbyte value) => One(name, ref value);

        public void Bool(string name, ref bool value) => One(name, ref value);

        public void Short(string name, ref short value) => One(name, ref value);

        public void UShort(string name, ref ushort value) => One(name, ref value);

        public void Int(string name, ref int value) => One(name, ref value);

        public void UInt(string name, ref uint value) => One(name, ref value);

        public void Long(string name, ref long value) => One(name, ref value);

        public void ULong(string name, ref ulong value) => One(name, ref value);

        public void Fixed(string name, ref FP value) => One(name, ref value);

        public void Vector2(string name, ref FPVector2 value) => One(name, ref value);

        public void Vector3(string name, ref FPVector3 value) => One(name, ref value);

        public void Entity(string name, ref EntityRef value) => One(name, ref value);

        public void Player(string name, ref PlayerRef value) => One(name, ref value);

        public void Asset(string name, ref AssetRef value) => One(name, ref value);

        /// <summary>
        /// The nested record is marked as a whole and its own Visit is not called here. Its inner
        /// fields are checked when that record type is tested itself.
        /// </summary>
        public void Struct<TS>(string name, ref TS value) where TS : unmanaged, ISchemaType<TS> => One(name, ref value);

        public void Bytes(string name, Span<byte> values) => Many(name, values);

        public void Bools(string name, Span<bool> values) => Many(name, values);

        public void Ints(string name, Span<int> values) => Many(name, values);

        public void Longs(string name, Span<long> values) => Many(name, values);

        public void Entities(string name, Span<EntityRef> values) => Many(name, values);

        public void Fixeds(string name, Span<FP> values) => Many(name, values);

        public void Vector2s(string name, Span<FPVector2> values) => Many(name, values);

        public void Vector3s(string name, Span<FPVector3> values) => Many(name, values);

        public void Structs<TS>(string name, Span<TS> values) where TS : unmanaged, ISchemaType<TS> => Many(name, values);

        /// <summary>
        /// The span is laid over the caller's own variable, so filling it changes the value that
        /// was passed by reference and not a copy.
        /// </summary>
        private void One<TV>(string name, ref TV value) where TV : unmanaged => log.Visited(name, MemoryMarshal.AsBytes(MemoryMarshal.CreateSpan(ref value, 1)));

        /// <summary>
        /// A whole span counts as one visit, and the marker fills only the elements handed over.
        /// Elements missing from the span therefore stay unchanged and can be reported.
        /// </summary>
        private void Many<TV>(string name, Span<TV> values) where TV : unmanaged => log.Visited(name, MemoryMarshal.AsBytes(values));
    }

    /// <summary>A record whose visit forgets a field, visits a copy, visits one field twice, swaps two and visits part of an array.</summary>
#pragma warning disable CS0649 // Second is the forgotten field: nothing writes it.
    private struct Forgetful : ISchemaType<Forgetful>
    {
        public int First;
        public int Second;
        public int Third;
        public int Fourth;
        public FPVector2Array15 Pair;

        public static void Visit<TVisitor>(ref Forgetful value, ref TVisitor visitor) where TVisitor : struct, IFieldVisitor
        {
            visitor.Int("First", ref value.First);
            // The marker written into this copy is lost, because nothing assigns it back to First.
            // The visit is recorded, yet no field changes.
            int copy = value.First;
            visitor.Int("First", ref copy);
            visitor.Int("Fourth", ref value.Fourth);
            visitor.Int("Third", ref value.Third);
            visitor.Int("Again", ref value.Third);
            // Only element 0 is handed over, so the elements from 1 on keep their bytes and each
            // is reported as left out.
            visitor.Vector2s("Pair", ((Span<FPVector2>)value.Pair)[..1]);
        }
    }
#pragma warning restore CS0649
}
