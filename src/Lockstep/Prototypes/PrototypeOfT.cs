using System.Text.Json;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Schema;

namespace Quillon.Lockstep.Prototypes;

/// <summary>
/// An authored record of <typeparamref name="T"/>, compiled when it loads into the steps its field
/// visit reads back, so materialising parses nothing and allocates nothing.
/// </summary>
public sealed class Prototype<T> : ComponentPrototype where T : unmanaged, ISchemaType<T>
{
    private readonly PrototypeOp[] _ops;
    private readonly long[] _pool;

    private Prototype(PrototypeOp[] ops, long[] pool, IReadOnlyList<string> problems) : base(problems)
    {
        _ops = ops;
        _pool = pool;
    }

    public override RecordType Record => RecordType<T>.Instance;

    /// <summary>Compiles the authored object; wrong value kinds fail here, length and member problems are reported and kept.</summary>
    public static Prototype<T> FromJson(JsonElement json, string name)
    {
        var build = new PrototypeBuilder(name);
        var compiler = new PrototypeCompiler(build, json, typeof(T).Name);
        T scratch = default;
        T.Visit(ref scratch, ref compiler);
        compiler.Finish();
        return new Prototype<T>(build.Ops.ToArray(), build.Pool.ToArray(), build.Problems.ToArray());
    }

    /// <summary>Parses and compiles one record from JSON text.</summary>
    public static Prototype<T> Parse(string json, string name)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return FromJson(document.RootElement, name);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Loading prototype '{name}': the JSON is malformed: {e.Message}", e);
        }
    }

    /// <summary>Fills <paramref name="target"/> from the prototype; fields it does not author keep their value.</summary>
    public void Materialize(Frame frame, ref T target, MaterializationContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var visitor = new MaterializeVisitor(_ops, _pool, context);
        T.Visit(ref target, ref visitor);
        if (visitor.Position != _ops.Length)
            throw new InvalidOperationException($"Prototype<{typeof(T).Name}>.Materialize: the record's visit read {visitor.Position} of {_ops.Length} steps");
    }

    public override bool AddToEntity(Frame frame, EntityRef entity, MaterializationContext context)
    {
        T value = default;
        Materialize(frame, ref value, context);
        return frame.Set(entity, value) == SetResult.ComponentAdded;
    }

    public override void Dispatch(IPrototypeVisitor visitor) => visitor.Visit(this);
}
