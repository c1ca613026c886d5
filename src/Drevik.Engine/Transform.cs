/*
 * Keeps an object's place in the hierarchy and its local pose, and derives the world matrix and
 * rotation from them on demand. Local setters store a value and call Invalidate, which marks the
 * subtree dirty; WorldMatrix and Rotation call UpdateWorld, which recomputes through the parents
 * and caches the result. World setters convert to local values through the parent, so the local
 * fields remain the source of truth. SetParent relinks the tree, or the scene's root list, and can
 * restore the world position and rotation afterwards.
 */
using System.Numerics;

namespace Drevik.Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/>, relative to its parent. The world is right-handed
/// with +Y up; an object looks along its <see cref="Forward"/> (−Z) with <see cref="Right"/> = +X.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> m_children = [];
    private Transform? m_parent;
    private Vector3 m_localPosition;
    private Quaternion m_localRotation = Quaternion.Identity;
    private Vector3 m_localScale = Vector3.One;
    private Matrix4x4 m_worldMatrix = Matrix4x4.Identity;
    private Quaternion m_worldRotation = Quaternion.Identity;
    /// <summary>
    /// A dirty transform has a dirty subtree, and a clean one has clean ancestors; the early
    /// returns in Invalidate and UpdateWorld rely on this. It starts false because the identity
    /// matrix and rotation already match the default local values.
    /// </summary>
    private bool m_worldDirty;

    internal Transform(GameObject gameObject)
    {
        GameObject = gameObject;
    }

    public GameObject GameObject { get; }

    public Transform? Parent => m_parent;

    public IReadOnlyList<Transform> Children => m_children;

    public int ChildCount => m_children.Count;

    public Transform GetChild(int index) => m_children[index];

    /// <summary>Position in this object's sibling list.</summary>
    public int SiblingIndex => m_parent?.m_children.IndexOf(this) ?? GameObject.Scene.RootIndexOf(GameObject);

    public Vector3 LocalPosition
    {
        get => m_localPosition;
        set
        {
            m_localPosition = value;
            Invalidate();
        }
    }

    public Quaternion LocalRotation
    {
        get => m_localRotation;
        set
        {
            m_localRotation = Quaternion.Normalize(value);
            Invalidate();
        }
    }

    public Vector3 LocalScale
    {
        get => m_localScale;
        set
        {
            m_localScale = value;
            Invalidate();
        }
    }

    /// <summary>Local rotation as Euler degrees (see <see cref="Euler"/>).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(m_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        // InverseTransformPoint gives zero for a parent whose matrix cannot be inverted, such as
        // one with a zero scale axis, so the object then lands on the parent's origin.
        set => LocalPosition = m_parent == null ? value : m_parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return m_worldRotation;
        }
        // UpdateWorld computes world = parent * local, so local = inverse(parent) * world.
        set => LocalRotation = m_parent == null ? value : Quaternion.Inverse(m_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>Scale of the world matrix along each local axis (ignores shear).</summary>
    public Vector3 LossyScale => m_parent == null ? m_localScale : m_parent.LossyScale * m_localScale;

    public Matrix4x4 WorldMatrix
    {
        get
        {
            UpdateWorld();
            return m_worldMatrix;
        }
    }

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the object so that <see cref="Forward"/> points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        Vector3 direction = target - Position;
        if (direction.LengthSquared() < 1e-12f)
            return;
        Rotation = LookRotation(direction, up ?? Vector3.UnitY);
    }

    /// <summary>A rotation whose forward (−Z) is <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(f, up);
        // With up parallel to forward the cross product vanishes, so another axis stands in: X, or
        // Z when forward lies mostly along X. Looking straight down with up = +Y, f = (0, −1, 0)
        // gives r = (0, 0, 1) and u = (1, 0, 0).
        if (r.LengthSquared() < 1e-10f)
            r = Vector3.Cross(f, MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(r, f);
        // The rows are the images of the X, Y and Z axes, as System.Numerics multiplies row
        // vectors; the third is −f because forward is −Z.
        var basis = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            -f.X, -f.Y, -f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(WorldMatrix, out Matrix4x4 inverse) ? Vector3.Transform(world, inverse) : Vector3.Zero;

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: a root of its scene). With
    /// <paramref name="keepWorld"/> the object stays where it is in the world.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == m_parent)
            return;
        // The walk starts at the new parent itself, so an object cannot become its own parent
        // either; a cycle would make Invalidate and UpdateWorld recurse without end.
        for (Transform? p = parent; p != null; p = p.m_parent)
        {
            if (p == this)
                throw new InvalidOperationException($"\"{GameObject.Name}\" cannot become a child of its own descendant.");
        }
        if (parent != null && parent.GameObject.Scene != GameObject.Scene)
            GameObject.MoveToScene(parent.GameObject.Scene);

        // Read before relinking, while the old parent still defines the world pose and the active
        // state.
        Vector3 position = Position;
        Quaternion rotation = Rotation;
        bool wasActive = GameObject.ActiveInHierarchy;

        if (m_parent != null)
            m_parent.m_children.Remove(this);
        else
            GameObject.Scene.RemoveRoot(GameObject);

        m_parent = parent;
        if (parent != null)
            parent.m_children.Add(this);
        else
            GameObject.Scene.AddRoot(GameObject);

        // The local scale is left alone: a root of scale 1 moved under a parent of scale 2 keeps
        // its position and rotation but gets a LossyScale of 2.
        if (keepWorld)
        {
            Position = position;
            Rotation = rotation;
        }
        // Needed when keepWorld is false, where no setter has marked the subtree dirty.
        Invalidate();
        GameObject.OnHierarchyActiveChanged(wasActive);
    }

    internal void DetachForDestroy()
    {
        if (m_parent != null)
            m_parent.m_children.Remove(this);
        else
            GameObject.Scene.RemoveRoot(GameObject);
        m_parent = null;
    }

    private void Invalidate()
    {
        if (m_worldDirty)
            return;
        m_worldDirty = true;
        foreach (Transform child in m_children)
            child.Invalidate();
    }

    private void UpdateWorld()
    {
        if (!m_worldDirty)
            return;
        // Row vectors apply the left factor first: scale, rotation, translation, then the parent.
        // Scale 2 and position (10, 0, 0) take the local point (1, 0, 0) to (2, 0, 0), then to
        // (12, 0, 0).
        Matrix4x4 local = Matrix4x4.CreateScale(m_localScale)
            * Matrix4x4.CreateFromQuaternion(m_localRotation)
            * Matrix4x4.CreateTranslation(m_localPosition);
        if (m_parent == null)
        {
            m_worldMatrix = local;
            m_worldRotation = m_localRotation;
        }
        else
        {
            m_worldMatrix = local * m_parent.WorldMatrix;
            // Quaternion products run the other way from the matrices, applying the right factor
            // first. Normalizing keeps rounding errors from building up down a deep hierarchy.
            m_worldRotation = Quaternion.Normalize(m_parent.Rotation * m_localRotation);
        }
        m_worldDirty = false;
    }
}
