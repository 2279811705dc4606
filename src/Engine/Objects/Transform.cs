/*
 * Holds a scene object's local position, rotation and scale with its links to parent and children,
 * and works out world values at each read by recursing up the chain; nothing is cached. World
 * setters convert through the parent and end in the local setters. Parent and the parent's child
 * list must agree, so SetParent and DetachFromParent change them together, while an object without
 * a parent is listed by its scene instead. Local writes and reparenting raise a version counter on
 * the engine through Changed.
 */
using System.Numerics;
using Quillon.Engine.Geometry;

namespace Quillon.Engine.Objects;

/// <summary>
/// Place of a scene object in the tree and in the world. World values are derived from the parent chain
/// (translation, rotation and per-axis scale; no shear).
/// </summary>
public class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner)
    {
        Owner = owner;
    }

    public SceneObject Owner { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public IReadOnlyList<Transform> Children => _children;

    public Transform GetChild(int index)
    {
        // The cast turns a negative index into a huge number (-1 becomes 4294967295), so one
        // comparison refuses both ends.
        if ((uint)index >= (uint)_children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, "Transform.GetChild on \"" + Owner.Name + "\" with " + _children.Count + " children");
        return _children[index];
    }

    public Transform Root => Parent == null ? this : Parent.Root;

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Changed();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(LocalRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public virtual Vector3 Position
    {
        get => Parent == null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        // Undoes the parent's transform: under an unrotated parent at x = 10 with scale 2, setting
        // world x = 14 stores local x = (14 - 10) / 2 = 2.
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // The right-hand factor applies first, so the local turn comes before the parent's; the
        // setter multiplies by the parent's inverse on the left to undo that.
        get => Parent == null ? LocalRotation : Quaternion.Normalize(Parent.Rotation * LocalRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>The product of the scales up the chain (exact without rotated, non-uniform parents).</summary>
    public Vector3 LossyScale => Parent == null ? LocalScale : Parent.LossyScale * LocalScale;

    public Vector3 Forward => Rotations.Forward(Rotation);
    public Vector3 Up => Rotations.Up(Rotation);
    public Vector3 Right => Rotations.Right(Rotation);

    /// <summary>
    /// Scales, then rotates, then translates; InverseTransformPoint takes the same steps back in
    /// reverse order, so the two must change together.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = LossyScale;
        var v = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(Divide(v.X, scale.X), Divide(v.Y, scale.Y), Divide(v.Z, scale.Z));
    }

    /// <summary>
    /// Searches the parent's list; a root asks its scene instead, and a root with no scene answers
    /// 0.
    /// </summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? Owner.Scene?.RootIndex(Owner) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            Owner.Scene?.MoveRoot(Owner, index);
            return;
        }
        var list = Parent._children;
        list.Remove(this);
        // The count is read after the removal, so it is the last valid slot: with three children,
        // int.MaxValue clamps to 2 and lands at the end.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Changed();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (or to the scene's roots). With
    /// <paramref name="keepWorldPose"/> the world position, rotation and scale stay as they were.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        // Walks from the new parent to its root; meeting this transform would mean a cycle, on
        // which the recursive getters would never end.
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException("Transform.SetParent: \"" + parent!.Owner.Name + "\" is \"" + Owner.Name + "\" or below it");
        }
        // A parent that is no longer alive leaves everything as it was, without an error.
        if (parent != null && !parent.Owner.IsAlive) return;

        // These getters read the current Parent, so the world pose and active state must be taken
        // before detaching.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        bool wasActive = Owner.ActiveInHierarchy;

        DetachFromParent();
        if (parent != null)
        {
            Parent = parent;
            parent._children.Add(this);
            Owner.MoveToScene(parent.Owner.Scene);
        }
        else
        {
            Owner.Scene?.AddRoot(Owner);
        }

        if (keepWorldPose)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale: world 6 under a parent of 2 gives local 3, and a
            // zero parent axis gives 0.
            LocalScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        }
        // Runs once the links and pose are final, so an override sees the new state.
        OnParentChanged();
        Changed();
        Owner.ActiveInHierarchyMayHaveChanged(wasActive);
    }

    /// <summary>A child by name, or a path of names separated by '/'; inactive children are found too.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "a//b" equals "a/b" and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.Owner.Name == part)
                {
                    // The first child with the name wins; a later sibling of the same name is not
                    // tried, even if the rest of the path fails.
                    next = child;
                    break;
                }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent)
        {
            // The walk starts at this transform, so it counts as a child of itself.
            if (p == other) return true;
        }
        return false;
    }

    /// <summary>The names from the root down to this object, separated by '/'.</summary>
    public string Path => Parent == null ? Owner.Name : Parent.Path + "/" + Owner.Name;

    internal void DetachFromParent()
    {
        if (Parent != null)
        {
            Parent._children.Remove(this);
            // Must come before Parent is cleared, as the old parent is reached through it.
            Parent.Changed();
            Parent = null;
        }
        else
        {
            Owner.Scene?.RemoveRoot(Owner);
        }
    }

    protected virtual void OnParentChanged()
    {
    }

    protected void Changed() => Owner.Engine.LayoutVersion++;

    /// <summary>
    /// A zero divisor gives 0 instead of infinity or NaN, so a flattened axis maps back to 0.
    /// </summary>
    private static float Divide(float a, float b) => b == 0f ? 0f : a / b;
}
