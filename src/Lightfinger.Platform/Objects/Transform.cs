using System.Numerics;

namespace Lightfinger.Platform.Objects;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/> relative to its parent. Every object has
/// exactly one. World values are derived on demand from the parent chain and cached until something in
/// the chain changes: a write marks the transform and everything below it stale, so a read walks up only as far
/// as the first parent that is still up to date. Matrices use the System.Numerics row-vector convention (scale, then rotation,
/// then translation). Rotation conventions are those of <see cref="Rotations"/>.
/// </summary>
public sealed class Transform
{
    private static long s_stamp;

    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private long _localStamp;
    private long _cachedStamp = -1;
    private bool _stale;
    private long _version;
    private long _rotationStamp = -1;
    private Quaternion _cachedRotation;
    private long _scaleStamp = -1;
    private Vector3 _cachedLossyScale;
    private Matrix4x4 _cachedLocalToWorld = Matrix4x4.Identity;

    internal Transform(GameObject gameObject)
    {
        GameObject = gameObject;
        Touch();
    }

    /// <summary>The object this transform belongs to.</summary>
    public GameObject GameObject { get; }

    /// <summary>The parent transform, or null at a scene root.</summary>
    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    /// <summary>
    /// Changes whenever this transform or any ancestor changes. Equal stamps mean an unchanged world
    /// pose, so readers such as physics can skip work without subscribing to anything.
    /// </summary>
    /// <remarks>
    /// Read back without walking the parents while nothing above has been written since the last read: a deep bone
    /// read every step costs one test, however much else in the scene moved, and after a write only the parents that
    /// were written since are visited.
    /// </remarks>
    public long Version
    {
        get
        {
            if (_stale)
            {
                // The parent first: the chain is brought up to date from the top, so no up-to-date transform ever
                // sits below a stale one.
                _version = Parent is null ? _localStamp : Math.Max(_localStamp, Parent.Version);
                _stale = false;
            }

            return _version;
        }
    }

    /// <summary>Position in the parent's space (world space at a scene root).</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Touch();
        }
    }

    /// <summary>Rotation relative to the parent; normalised when set.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Touch();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    /// <summary>Scale along the object's own axes, relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Touch();
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            Matrix4x4.Invert(Parent.LocalToWorld, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (Parent is null)
            {
                return _localRotation;
            }

            long version = Version;
            if (version != _rotationStamp)
            {
                _cachedRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
                _rotationStamp = version;
            }

            return _cachedRotation;
        }

        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (Parent is null)
            {
                return _localScale;
            }

            long version = Version;
            if (version != _scaleStamp)
            {
                _cachedLossyScale = _localScale * Parent.LossyScale;
                _scaleStamp = version;
            }

            return _cachedLossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Local-to-world matrix (row-vector convention).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            long version = Version;
            if (version != _cachedStamp)
            {
                var local = LocalMatrix();
                _cachedLocalToWorld = Parent is null ? local : local * Parent.LocalToWorld;
                _cachedStamp = version;
            }

            return _cachedLocalToWorld;
        }
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>Turns the forward axis towards a world point, with the up axis towards <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp) =>
        Rotation = Rotations.LookRotation(worldPoint - Position, worldUp);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>
    /// Sets the local position and rotation as they are, the rotation already normalised (one read back from
    /// <see cref="LocalRotation"/>): giving back a pose worked out earlier, bit for bit.
    /// </summary>
    internal void SetLocalPose(Vector3 localPosition, Quaternion normalizedLocalRotation)
    {
        _localPosition = localPosition;
        _localRotation = normalizedLocalRotation;
        Touch();
    }

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(worldPoint, inverse);
    }

    /// <summary>
    /// Finds a descendant by a slash-separated path of child names relative to this transform
    /// ("Arm/Hand"); null when any step is missing.
    /// </summary>
    public Transform? Find(string relativePath)
    {
        var current = this;
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Whether this transform is <paramref name="other"/> or one of its descendants.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world pose is kept
    /// (the local values change); otherwise the local values are kept. Moving a scene object under a
    /// template or across runtimes is refused.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        // Templates have no runtime, so one comparison refuses both template/scene mixes and foreign runtimes.
        if (parent is not null && (parent.IsChildOf(this) || parent.GameObject.Runtime != GameObject.Runtime))
        {
            return;
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;

        Parent?._children.Remove(this);
        Parent = parent;
        Touch();
        parent?._children.Add(this);
        GameObject.OnParentChanged(parent);

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                SafeDivide(scale.X, parentScale.X),
                SafeDivide(scale.Y, parentScale.Y),
                SafeDivide(scale.Z, parentScale.Z));
        }

        Touch();
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>Index of this transform among its parent's children (or the scene's roots).</summary>
    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? GameObject.SceneRootIndex();

    internal List<Transform> ChildList => _children;

    /// <summary>
    /// Keeps room for <paramref name="count"/> children, so that parenting up to that many here later allocates nothing
    /// (an item taken into the hand in play, an effect shown on an item).
    /// </summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    /// <summary>
    /// Scale, then rotation, then translation, written in place: bit for bit what multiplying the three matrices gives
    /// for finite values (their products with 0 and 1 are exact; adding 0 turns a -0 into 0 as those sums do), at a
    /// third of the cost. Deep bones recompute this every frame they move.
    /// </summary>
    private Matrix4x4 LocalMatrix()
    {
        var m = Matrix4x4.CreateFromQuaternion(_localRotation);
        var s = _localScale;
        m.M11 = (m.M11 * s.X) + 0f;
        m.M12 = (m.M12 * s.X) + 0f;
        m.M13 = (m.M13 * s.X) + 0f;
        m.M21 = (m.M21 * s.Y) + 0f;
        m.M22 = (m.M22 * s.Y) + 0f;
        m.M23 = (m.M23 * s.Y) + 0f;
        m.M31 = (m.M31 * s.Z) + 0f;
        m.M32 = (m.M32 * s.Z) + 0f;
        m.M33 = (m.M33 * s.Z) + 0f;
        m.M41 = _localPosition.X + 0f;
        m.M42 = _localPosition.Y + 0f;
        m.M43 = _localPosition.Z + 0f;
        return m;
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void Touch()
    {
        _localStamp = Interlocked.Increment(ref s_stamp);
        MarkStale();
    }

    // A stale transform's whole subtree is stale already, so marking stops there: writing every bone of a rig top
    // down visits each bone once, not once per bone above it.
    private void MarkStale()
    {
        if (_stale)
        {
            return;
        }

        _stale = true;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkStale();
        }
    }
}
