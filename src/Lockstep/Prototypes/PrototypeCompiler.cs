/*
 * Compiles one authored JSON object into a flat list of steps, plus a pool of raw numbers for
 * arrays and vectors, both collected in a shared PrototypeBuilder. The record's own Visit drives
 * it: each visit method looks up the authored value by field name, checks it and appends a step in
 * visit order. Nested records run a further compiler over the same builder, so their steps land
 * inline after the step that opens them. Call Finish once Visit has returned, because it compares
 * the final visit counts with the authored lists. Wrong value kinds throw, while unknown fields
 * and length mismatches are reported and loading goes on.
 */
using System.Text.Json;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Schema;

namespace Quillon.Lockstep.Prototypes;

/// <summary>
/// Walks a record's field visit next to the authored JSON object and writes one step per visited
/// field, so that materialising is a second walk of the same visit reading the steps in order.
/// A field visited several times under one name (flags kept one by one, a vector as two raw values)
/// takes the elements of an authored list in turn.
/// </summary>
internal struct PrototypeCompiler : IFieldVisitor
{
    /// <summary>
    /// Stored as the visit count of a fixed array, a value that counting up from zero cannot
    /// produce, so Finish can tell such fields from repeated ones.
    /// </summary>
    private const int ArrayChecked = -1;

    /// <summary>
    /// Shared by nested compilers and by copies of this struct, so all of them append to the same
    /// steps and pool.
    /// </summary>
    private readonly PrototypeBuilder _build;
    private readonly JsonElement _scope;
    /// <summary>
    /// Path used in messages; it grows with nesting as record, field and index, for example
    /// Outer.items[2].
    /// </summary>
    private readonly string _where;
    /// <summary>
    /// How often each name has been visited, and whether its last visit was as a vector. The
    /// struct's methods are readonly, yet they can update this because copies share the one
    /// dictionary.
    /// </summary>
    private readonly Dictionary<string, (int Visits, bool Vector)> _visits;

    /// <summary>
    /// A name passed as preVisited counts as already seen, so Finish does not report it as an
    /// unknown field.
    /// </summary>
    public PrototypeCompiler(PrototypeBuilder build, JsonElement scope, string where, string? preVisited = null)
    {
        _build = build;
        _scope = scope;
        _where = where;
        // Ordinal comparison matches the case-sensitive lookup of TryGetProperty, so a field
        // authored in the wrong case is reported as unknown.
        _visits = new Dictionary<string, (int, bool)>(StringComparer.Ordinal);
        if (preVisited != null) _visits[preVisited] = (1, false);
        build.Json.RequireObject(scope, where);
    }

    /// <summary>
    /// No visit method here assigns its ref argument; the visit supplies names, order and array
    /// lengths.
    /// </summary>
    public readonly bool IsReading => false;

    /// <summary>Reports authored fields the record does not have, and lists whose length is not the record's.</summary>
    public readonly void Finish()
    {
        // A name authored twice is enumerated twice here, whereas TryGetProperty reads the last
        // occurrence.
        foreach (var property in _scope.EnumerateObject())
        {
            if (!_visits.TryGetValue(property.Name, out var seen))
            {
                _build.Report($"{_where} has no field {property.Name}");
                continue;
            }

            var value = property.Value;
            if (value.ValueKind != JsonValueKind.Array || seen.Visits == ArrayChecked) continue;
            // A vector's list counts as one entry per visit when its first element is itself a
            // list. A flat [1, 2] is a single vector, so its length says nothing about the number
            // of visits.
            var repeated = seen.Vector ? value.GetArrayLength() > 0 && value[0].ValueKind == JsonValueKind.Array : true;
            // With four visits to one bool name and [true, false] authored, the length 2 differs
            // from 4 and is reported; the last two visits have already become Skip steps.
            if (repeated && (seen.Visits > 1 || !seen.Vector) && value.GetArrayLength() != seen.Visits)
                ReportLength(property.Name, value.GetArrayLength(), seen.Visits);
        }
    }

    private readonly void ReportLength(string name, int authored, int fixedLength) =>
        _build.Report($"{_where}.{name} has {authored} entries, the record holds {fixedLength}; {(authored < fixedLength ? authored : fixedLength)} are taken");

    /// <summary>The authored value of the next visit of a field, if any.</summary>
    private readonly bool Next(string name, bool vector, out JsonElement value, out string where)
    {
        // A first visit finds no entry and gets the default, so k starts at 0. The count advances
        // even when nothing is authored, which keeps later visits on the right element.
        _visits.TryGetValue(name, out var seen);
        var k = seen.Visits;
        _visits[name] = (k + 1, vector);
        where = $"{_where}.{name}";
        value = default;
        // An authored null is treated like an absent field.
        if (!_scope.TryGetProperty(name, out var authored) || authored.ValueKind == JsonValueKind.Null) return false;
        // For a vector, [1, 2] is the value itself and [[1, 2], [3, 4]] is a list with one vector
        // per visit. An empty list falls through as a value, and ReadVector then rejects it for
        // its length.
        var list = authored.ValueKind == JsonValueKind.Array && (!vector || (authored.GetArrayLength() > 0 && authored[0].ValueKind == JsonValueKind.Array));
        if (list)
        {
            if (k >= authored.GetArrayLength()) return false;
            value = authored[k];
            where = $"{where}[{k}]";
            // A null element skips this one visit; the following visits still take their own
            // elements.
            return value.ValueKind != JsonValueKind.Null;
        }

        // A value that is not a list belongs to the first visit, and later visits of the same name
        // are skipped.
        if (k > 0) return false;
        value = authored;
        return true;
    }

    /// <summary>
    /// A field without a value still needs a step: materialising reads steps by position, and a
    /// missing one would shift all that follow.
    /// </summary>
    private readonly void Skip() => _build.Emit(new PrototypeOp { Kind = PrototypeOpKind.Skip });

    private readonly void EmitValue(long value) => _build.Emit(new PrototypeOp { Kind = PrototypeOpKind.Value, Value = value });

    private readonly void Whole(string name, long min, long max)
    {
        if (!Next(name, false, out var value, out var where))
        {
            Skip();
            return;
        }

        EmitValue(ReadWhole(value, where, min, max));
    }

    private readonly long ReadWhole(JsonElement value, string where, long min, long max)
    {
        // The kind is tested first because TryGetInt64 throws on anything but a number. It returns
        // false for fractions such as 2.5 and for values beyond 64 bits, so those end in the same
        // error as a range failure.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out var n) || n < min || n > max)
            throw _build.Json.Error($"{where} must be a whole number in {min}..{max}, not {value.GetRawText()}");
        return n;
    }

    public readonly void Byte(string name, ref byte value) => Whole(name, byte.MinValue, byte.MaxValue);

    public readonly void SByte(string name, ref sbyte value) => Whole(name, sbyte.MinValue, sbyte.MaxValue);

    public readonly void Short(string name, ref short value) => Whole(name, short.MinValue, short.MaxValue);

    public readonly void UShort(string name, ref ushort value) => Whole(name, ushort.MinValue, ushort.MaxValue);

    public readonly void Int(string name, ref int value) => Whole(name, int.MinValue, int.MaxValue);

    public readonly void UInt(string name, ref uint value) => Whole(name, uint.MinValue, uint.MaxValue);

    public readonly void Long(string name, ref long value) => Whole(name, long.MinValue, long.MaxValue);

    public readonly void ULong(string name, ref ulong value)
    {
        if (!Next(name, false, out var json, out var where))
        {
            Skip();
            return;
        }

        if (json.ValueKind != JsonValueKind.Number || !json.TryGetUInt64(out var n))
            throw _build.Json.Error($"{where} must be a whole number in 0..{ulong.MaxValue}, not {json.GetRawText()}");
        // Keeps the 64 bits unchanged in a signed step value; ulong.MaxValue is stored as -1.
        EmitValue(unchecked((long)n));
    }

    public readonly void Bool(string name, ref bool value)
    {
        if (!Next(name, false, out var json, out var where))
        {
            Skip();
            return;
        }

        EmitValue(ReadBool(json, where) ? 1 : 0);
    }

    private readonly bool ReadBool(JsonElement json, string where) => json.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw _build.Json.Error($"{where} must be true or false, not {json.GetRawText()}"),
    };

    public readonly void Fixed(string name, ref FP value)
    {
        if (!Next(name, false, out var json, out var where))
        {
            Skip();
            return;
        }

        EmitValue(_build.Json.ToFixed(json, where).RawValue);
    }

    public readonly void Vector2(string name, ref FPVector2 value) => Vector(name, 2);

    public readonly void Vector3(string name, ref FPVector3 value) => Vector(name, 3);

    private readonly void Vector(string name, int size)
    {
        if (!Next(name, true, out var json, out var where))
        {
            Skip();
            return;
        }

        // Taken before ReadVector appends, so it points at the first component.
        var offset = _build.Pool.Count;
        ReadVector(json, where, size);
        _build.Emit(new PrototypeOp { Kind = PrototypeOpKind.Vector, Offset = offset, Count = size });
    }

    private readonly void ReadVector(JsonElement json, string where, int size)
    {
        // The length must match exactly; unlike a fixed array, a short or long vector stops the
        // load.
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != size)
            throw _build.Json.Error($"{where} must be a list of {size} decimals, not {json.GetRawText()}");
        for (var i = 0; i < size; i++)
            _build.Pool.Add(_build.Json.ToFixed(json[i], $"{where}[{i}]").RawValue);
    }

    public readonly void Entity(string name, ref EntityRef value)
    {
        if (!Next(name, false, out var json, out var where))
        {
            Skip();
            return;
        }

        // A separate kind from Value, because the number is a link to be resolved through the
        // context when materialising, not an entity reference.
        _build.Emit(new PrototypeOp { Kind = PrototypeOpKind.Link, Value = ReadLink(json, where) });
    }

    /// <summary>
    /// Bounds the link at load time, so -1 and 0 to MaxLinks - 1 pass and anything else throws.
    /// </summary>
    private readonly long ReadLink(JsonElement json, string where) =>
        ReadWhole(json, where, -1, MaterializationContext.MaxLinks - 1);

    public readonly void Player(string name, ref PlayerRef value) => Whole(name, 0, int.MaxValue);

    public readonly void Asset(string name, ref AssetRef value)
    {
        if (!Next(name, false, out var json, out var where))
        {
            Skip();
            return;
        }

        EmitValue(ReadAsset(json, where));
    }

    private readonly long ReadAsset(JsonElement json, string where)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            var path = json.GetString();
            // An empty path becomes identifier 0 without going through AssetId.FromPath.
            if (string.IsNullOrEmpty(path)) return 0;
            return AssetId.FromPath(path).Id;
        }

        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var id)) return id;
        throw _build.Json.Error($"{where} must be an asset path or identifier, not {json.GetRawText()}");
    }

    public readonly void Struct<T>(string name, ref T value) where T : unmanaged, ISchemaType<T>
    {
        if (!Next(name, false, out var json, out var where))
        {
            // One SkipRecord stands for the whole nested record, so none of its fields get steps.
            _build.Emit(new PrototypeOp { Kind = PrototypeOpKind.SkipRecord });
            return;
        }

        CompileRecord(value, json, where);
    }

    /// <summary>One Enter, Select or SkipRecord step for a nested record, followed by its own steps.</summary>
    private readonly void CompileRecord<T>(T scratch, JsonElement json, string where) where T : unmanaged, ISchemaType<T>
    {
        // Unions need their member chosen before the visit, and have a selector; for other types
        // Select is null.
        if (UnionSelector<T>.Select is { } select)
        {
            // Needed before the lookup below, since TryGetProperty throws on an element that is
            // not an object.
            _build.Json.RequireObject(json, where);
            string? member = null;
            if (json.TryGetProperty("Member", out var named) && named.ValueKind != JsonValueKind.Null)
            {
                if (named.ValueKind != JsonValueKind.String)
                    throw _build.Json.Error($"{where}.Member must be a member name, not {named.GetRawText()}");
                member = named.GetString();
            }

            // With Member absent, null or empty, the object's other fields are neither read nor
            // reported.
            if (string.IsNullOrEmpty(member))
            {
                _build.Emit(new PrototypeOp { Kind = PrototypeOpKind.SkipRecord });
                return;
            }

            // Selects on the scratch copy, so the visit below walks the chosen member's fields and
            // the caller's value stays untouched.
            if (!select(ref scratch, member))
            {
                _build.Report($"{where} names the unknown union member \"{member}\"; the union is left unchanged");
                _build.Emit(new PrototypeOp { Kind = PrototypeOpKind.SkipRecord });
                return;
            }

            // The step goes in before its contents, with Count still 0, and CloseRecord fills it
            // in afterwards. Opened at index 4 with two plain fields at 5 and 6, it gets 7 - 4 - 1
            // = 2. Steps of deeper records are included in that count.
            var at = _build.Emit(new PrototypeOp { Kind = PrototypeOpKind.Select, Member = member });
            var inner = new PrototypeCompiler(_build, json, where, preVisited: "Member");
            T.Visit(ref scratch, ref inner);
            inner.Finish();
            _build.CloseRecord(at);
            return;
        }

        var enter = _build.Emit(new PrototypeOp { Kind = PrototypeOpKind.Enter });
        var nested = new PrototypeCompiler(_build, json, where);
        T.Visit(ref scratch, ref nested);
        nested.Finish();
        _build.CloseRecord(enter);
    }

    /// <summary>The authored list of a fixed array, or none; a length unlike the array's is reported.</summary>
    private readonly bool List(string name, int fixedLength, out JsonElement list, out int copied, out string where)
    {
        // A fixed array is checked here, once; Finish leaves it alone.
        _visits[name] = (ArrayChecked, false);
        where = $"{_where}.{name}";
        copied = 0;
        if (!_scope.TryGetProperty(name, out list) || list.ValueKind == JsonValueKind.Null) return false;
        if (list.ValueKind != JsonValueKind.Array)
            throw _build.Json.Error($"{where} must be a list, not {list.GetRawText()}");
        var authored = list.GetArrayLength();
        if (authored != fixedLength) ReportLength(name, authored, fixedLength);
        // Takes the shorter length: five entries for an array of three copy three, and two entries
        // copy two.
        copied = authored < fixedLength ? authored : fixedLength;
        return true;
    }

    private readonly void Values(string name, int fixedLength, Func<JsonElement, string, long> read) =>
        Values(name, fixedLength, 1, (json, where, pool) => pool.Add(read(json, where)));

    /// <summary>
    /// Each element adds width numbers to the pool, and the step keeps width in Value. Two
    /// three-component vectors give Count 2, Value 3 and six pool entries.
    /// </summary>
    private readonly void Values(string name, int fixedLength, int width, Action<JsonElement, string, List<long>> read, PrototypeOpKind kind = PrototypeOpKind.Values)
    {
        var offset = _build.Pool.Count;
        if (!List(name, fixedLength, out var list, out var copied, out var where))
        {
            _build.Emit(new PrototypeOp { Kind = kind, Count = 0, Offset = offset });
            return;
        }

        // Null elements are not skipped here: the readers for whole numbers, bools, links and
        // vectors throw on them.
        for (var i = 0; i < copied; i++)
            read(list[i], $"{where}[{i}]", _build.Pool);
        _build.Emit(new PrototypeOp { Kind = kind, Count = copied, Offset = offset, Value = width });
    }

    public readonly void Bytes(string name, Span<byte> values)
    {
        // A lambda in a struct cannot capture this, so it captures a copy, which still refers to
        // the same builder.
        var self = this;
        Values(name, values.Length, (j, w) => self.ReadWhole(j, w, byte.MinValue, byte.MaxValue));
    }

    public readonly void Bools(string name, Span<bool> values)
    {
        var self = this;
        Values(name, values.Length, (j, w) => self.ReadBool(j, w) ? 1 : 0);
    }

    public readonly void Ints(string name, Span<int> values)
    {
        var self = this;
        Values(name, values.Length, (j, w) => self.ReadWhole(j, w, int.MinValue, int.MaxValue));
    }

    public readonly void Longs(string name, Span<long> values)
    {
        var self = this;
        Values(name, values.Length, (j, w) => self.ReadWhole(j, w, long.MinValue, long.MaxValue));
    }

    public readonly void Entities(string name, Span<EntityRef> values)
    {
        var self = this;
        // The Links kind marks these numbers for resolution through the context, as Link does for
        // a single field.
        Values(name, values.Length, 1, (j, w, pool) => pool.Add(self.ReadLink(j, w)), PrototypeOpKind.Links);
    }

    public readonly void Fixeds(string name, Span<FP> values)
    {
        var build = _build;
        Values(name, values.Length, (j, w) => build.Json.ToFixed(j, w).RawValue);
    }

    public readonly void Vector2s(string name, Span<FPVector2> values)
    {
        var self = this;
        // The pool argument is ignored because ReadVector appends to the builder's pool, which is
        // the same list.
        Values(name, values.Length, 2, (j, w, _) => self.ReadVector(j, w, 2));
    }

    public readonly void Vector3s(string name, Span<FPVector3> values)
    {
        var self = this;
        Values(name, values.Length, 3, (j, w, _) => self.ReadVector(j, w, 3));
    }

    public readonly void Structs<T>(string name, Span<T> values) where T : unmanaged, ISchemaType<T>
    {
        if (!List(name, values.Length, out var list, out var copied, out var where))
        {
            _build.Emit(new PrototypeOp { Kind = PrototypeOpKind.Records, Count = 0 });
            return;
        }

        // Count is the number of elements, not of steps as for Enter and Select, since each
        // element may add a different number of steps.
        _build.Emit(new PrototypeOp { Kind = PrototypeOpKind.Records, Count = copied });
        for (var i = 0; i < copied; i++)
        {
            // A null element gets a SkipRecord, holding its position so that later elements stay
            // aligned with their array slots.
            if (list[i].ValueKind == JsonValueKind.Null)
                _build.Emit(new PrototypeOp { Kind = PrototypeOpKind.SkipRecord });
            else
                CompileRecord(values[i], list[i], $"{where}[{i}]");
        }
    }
}
