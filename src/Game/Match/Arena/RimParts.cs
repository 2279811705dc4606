using System.Numerics;
using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>A rim as the field's build made it: the shape holding its pieces, its centre and its net (if any).</summary>
public sealed record RimParts(SceneObject Shape, Vector3 Centre, SceneObject? Net);
