using System.Numerics;

namespace Cadvane.Engine.Core;

/// <summary>
/// Where a scene object sits: local position and rotation relative to its parent, and the
/// world values derived from them. Re-parenting keeps the world placement. The world values are
/// worked out when first read and kept until this placement or one above it changes, so lanes and
/// other still objects cost one read each, however often notes ask for them. A placement may be
/// owed by an <see cref="IDeferredPlacement"/> (a moving note placed only when looked at): any read
/// or change of it, or of one below it, first lets that source catch up.
/// </summary>
public sealed class Placement
{
    private readonly List<Placement> m_Children = new();
    private Vector3 m_LocalPosition;
    private Quaternion m_LocalRotation = Quaternion.Identity;
    private Vector3 m_WorldPosition;
    private Quaternion m_WorldRotation;

    // False until the world values are worked out and again whenever they may have changed. An
    // unknown placement never has known ones below it: working a child out works its parent out first.
    private bool m_WorldKnown;

    private IDeferredPlacement? m_Deferred;
    private int m_DeferredSlot = -1;

    internal Placement(SceneObject owner)
    {
        Owner = owner;
    }

    public SceneObject Owner { get; }

    public Placement? Parent { get; private set; }

    public IReadOnlyList<Placement> Children => m_Children;

    public Vector3 LocalPosition
    {
        get
        {
            Settle();
            return m_LocalPosition;
        }

        set
        {
            Settle();
            // Setting the same place again (a layout run every frame) keeps the worked-out values.
            if (value == m_LocalPosition)
            {
                return;
            }

            m_LocalPosition = value;
            Forget();
        }
    }

    public Quaternion LocalRotation
    {
        get
        {
            Settle();
            return m_LocalRotation;
        }

        set
        {
            Settle();
            m_LocalRotation = Quaternion.Normalize(value);
            Forget();
        }
    }

    public Vector3 Position
    {
        get
        {
            Settle();
            if (!m_WorldKnown)
            {
                WorkOut();
            }

            return m_WorldPosition;
        }

        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Settle();
            if (!m_WorldKnown)
            {
                WorkOut();
            }

            return m_WorldRotation;
        }

        set
        {
            Settle();
            m_LocalRotation = Parent is null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
            Forget();
        }
    }

    /// <summary>The object's right-hand axis (local +X) in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));

    /// <summary>Turns the object so that its right-hand axis points along <paramref name="direction"/>.</summary>
    public void PointRightAxis(Vector3 direction) => Rotation = FromTo(Vector3.UnitX, direction);

    /// <summary>The source that places this object later, or none: it settles before this placement is read or changed.</summary>
    public IDeferredPlacement? DeferredTo => m_Deferred;

    /// <summary>
    /// Hands this placement to <paramref name="source"/>, which places it when it is next read (none: placed at once
    /// again). The world keeps the placements so handed, so a drawer settles them all before drawing.
    /// </summary>
    public void DeferTo(IDeferredPlacement? source)
    {
        if (ReferenceEquals(source, m_Deferred))
        {
            return;
        }

        if (m_Deferred is not null)
        {
            Owner.World.Deferred.Remove(this, m_DeferredSlot);
            m_DeferredSlot = -1;
        }

        m_Deferred = source;
        if (source is not null)
        {
            m_DeferredSlot = Owner.World.Deferred.Add(this);
        }
    }

    internal void MoveDeferredSlot(int slot) => m_DeferredSlot = slot;

    /// <summary>Moves this placement under <paramref name="parent"/> (or to the root), keeping its world placement.</summary>
    public void SetParent(Placement? parent)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"Cannot parent '{Owner.Name}' under its own child.");
            }
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        Parent?.m_Children.Remove(this);
        Parent = parent;
        parent?.m_Children.Add(this);
        Forget();
        Position = worldPosition;
        Rotation = worldRotation;
        Owner.OnParentChanged();
    }

    /// <summary>Lets every source owed a placement here or above catch up before this one is used.</summary>
    internal void Settle()
    {
        if (Owner.World.Deferred.Count == 0)
        {
            return;
        }

        for (var p = this; p is not null; p = p.Parent)
        {
            p.m_Deferred?.Settle();
        }
    }

    /// <summary>Puts the children in the order of the keys <paramref name="key"/> gives them, lowest first, ties as they were (a list lays its items out in child order).</summary>
    public void OrderChildren(Func<Placement, long> key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var children = m_Children.ToArray();
        var keys = new long[children.Length];
        for (var i = 0; i < children.Length; i++)
        {
            // The old position breaks ties, so the order is stable.
            keys[i] = (key(children[i]) * children.Length) + i;
        }

        Array.Sort(keys, children);
        m_Children.Clear();
        m_Children.AddRange(children);
    }

    internal void DetachFromParent()
    {
        Parent?.m_Children.Remove(this);
        Parent = null;
        Forget();
    }

    private void WorkOut()
    {
        if (Parent is null)
        {
            m_WorldPosition = m_LocalPosition;
            m_WorldRotation = m_LocalRotation;
        }
        else
        {
            m_WorldPosition = Parent.TransformPoint(m_LocalPosition);
            m_WorldRotation = Parent.Rotation * m_LocalRotation;
        }

        m_WorldKnown = true;
    }

    /// <summary>The world values of this placement and every one below it must be worked out again.</summary>
    private void Forget()
    {
        if (!m_WorldKnown)
        {
            return;
        }

        m_WorldKnown = false;
        for (var i = 0; i < m_Children.Count; i++)
        {
            m_Children[i].Forget();
        }
    }

    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var f = Vector3.Normalize(from);
        var t = Vector3.Normalize(to);
        var dot = Math.Clamp(Vector3.Dot(f, t), -1f, 1f);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitY, f);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitZ, f);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        var cross = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }
}
