using System.Numerics;

namespace Framebeat.Engine;

/// <summary>
/// Placement of a game object: local position, rotation and scale relative to its parent, with the
/// world matrices cached and invalidated when anything above changes. Vectors are row vectors
/// (<c>world = local * parentWorld</c>), as in <see cref="System.Numerics"/>.
/// UI placement (<c>RectTransform</c>) derives from this class and uses the protected hooks.
/// </summary>
public class Transform : Component
{
    internal Transform? parentRef;
    internal readonly List<Transform> children = new(0);

    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;

    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private bool worldDirty = true;
    private bool inverseDirty = true;

    /// <summary>Set whenever the placement (own or an ancestor's) changes; the reader may clear it.</summary>
    public bool hasChanged { get; set; } = true;

    /// <summary>The parent placement, or null at the root of a scene. Setting it keeps the world placement.</summary>
    public Transform? parent
    {
        get => parentRef;
        set => SetParent(value, true);
    }

    /// <summary>The topmost ancestor (this transform when it has no parent).</summary>
    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentRef is not null)
            {
                t = t.parentRef;
            }
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>The children in sibling order.</summary>
    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            if (localPositionValue == value)
            {
                return;
            }
            localPositionValue = value;
            Invalidate();
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            if (localRotationValue == value)
            {
                return;
            }
            localRotationValue = value;
            Invalidate();
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            if (localScaleValue == value)
            {
                return;
            }
            localScaleValue = value;
            Invalidate();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 localEulerAngles
    {
        get => EulerMath.ToEuler(localRotationValue);
        set => localRotation = EulerMath.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get
        {
            ref readonly var m = ref LocalToWorldRef();
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set
        {
            localPosition = parentRef is null ? value : parentRef.InverseTransformPoint(value);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion rotation
    {
        get
        {
            var r = localRotationValue;
            for (var p = parentRef; p is not null; p = p.parentRef)
            {
                r = Quaternion.Concatenate(r, p.localRotationValue);
            }
            return r;
        }
        set
        {
            localRotation = parentRef is null ? value : Quaternion.Normalize(Quaternion.Concatenate(value, Quaternion.Inverse(parentRef.rotation)));
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 eulerAngles
    {
        get => EulerMath.ToEuler(rotation);
        set => rotation = EulerMath.FromEuler(value);
    }

    /// <summary>Approximate world scale (product of the local scales up the hierarchy).</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScaleValue;
            for (var p = parentRef; p is not null; p = p.parentRef)
            {
                s *= p.localScaleValue;
            }
            return s;
        }
    }

    /// <summary>Local-to-world matrix (row vectors).</summary>
    public Matrix4x4 localToWorldMatrix => LocalToWorldRef();

    /// <summary>World-to-local matrix (row vectors).</summary>
    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            if (worldDirty || inverseDirty)
            {
                ref readonly var m = ref LocalToWorldRef();
                if (!Matrix4x4.Invert(m, out worldToLocal))
                {
                    worldToLocal = Matrix4x4.Identity;
                }
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    /// <summary>Sets local position and rotation together.</summary>
    public void SetLocalPositionAndRotation(Vector3 localPos, Quaternion localRot)
    {
        localPositionValue = localPos;
        localRotationValue = localRot;
        Invalidate();
    }

    /// <summary>Maps a point from this transform's local frame to the world.</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldRef());

    /// <summary>Maps a world point into this transform's local frame.</summary>
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    /// <summary>Maps a direction (rotation only) from local to world.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    /// <summary>Maps a vector (rotation and scale, no translation) from local to world.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldRef());

    /// <summary>Re-parents this transform. With <paramref name="worldPositionStays"/> the world placement is kept, otherwise the local one.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentRef))
        {
            return;
        }
        for (var p = newParent; p is not null; p = p.parentRef)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"Cannot make {name} a child of its own descendant {newParent!.name}.");
            }
        }
        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }
        var go = gameObject;
        if (parentRef is null)
        {
            go.scene.RemoveRoot(go);
        }
        else
        {
            parentRef.children.Remove(this);
            parentRef.OnTransformChildrenChanged();
        }
        parentRef = newParent;
        if (newParent is null)
        {
            go.scene.AddRoot(go);
        }
        else
        {
            newParent.children.Add(this);
            SetSceneRecursive(newParent.gameObject.sceneRef);
            newParent.OnTransformChildrenChanged();
        }
        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScaleValue = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            rotation = worldRot;
            position = worldPos;
        }
        Invalidate();
        OnTransformParentChanged();
        bool parentActive = newParent is null || newParent.gameObject.activeInHierarchyCached;
        EngineRuntime.Current.RefreshActivity(go, parentActive);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private void SetSceneRecursive(SceneManagement.Scene? scene)
    {
        gameObject.sceneRef = scene;
        foreach (var c in children)
        {
            c.SetSceneRecursive(scene);
        }
    }

    internal void SetSceneOfTree(SceneManagement.Scene scene) => SetSceneRecursive(scene);

    /// <summary>Position among the parent's children (or among the scene roots).</summary>
    public int GetSiblingIndex() => parentRef is null ? gameObject.scene.IndexOfRoot(gameObject) : parentRef.children.IndexOf(this);

    /// <summary>Moves this transform to a position among its siblings (drawing order of UI follows sibling order).</summary>
    public void SetSiblingIndex(int index)
    {
        if (parentRef is null)
        {
            return;
        }
        var list = parentRef.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        parentRef.OnTransformChildrenChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a direct child by name, or a descendant by a slash-separated path.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current.children)
            {
                if (c.gameObject.name == part)
                {
                    next = c;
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

    /// <summary>True when this transform is <paramref name="other"/> or lies below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentRef)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The local matrix: scale, then rotation, then translation. A derived placement may compose its own.</summary>
    protected virtual Matrix4x4 ComputeLocalMatrix()
        => Matrix4x4.CreateScale(localScaleValue) * Matrix4x4.CreateFromQuaternion(localRotationValue) * Matrix4x4.CreateTranslation(localPositionValue);

    /// <summary>Marks the cached world matrices of this transform and its descendants as stale.</summary>
    protected void Invalidate()
    {
        hasChanged = true;
        if (worldDirty)
        {
            // Descendants are already stale: they were invalidated with this node and can only be refreshed through it.
            OnPlacementChanged();
            return;
        }
        worldDirty = true;
        inverseDirty = true;
        OnPlacementChanged();
        for (int i = 0; i < children.Count; i++)
        {
            children[i].InvalidateFromParent();
        }
    }

    private void InvalidateFromParent()
    {
        hasChanged = true;
        if (worldDirty)
        {
            return;
        }
        worldDirty = true;
        inverseDirty = true;
        OnParentPlacementChanged();
        for (int i = 0; i < children.Count; i++)
        {
            children[i].InvalidateFromParent();
        }
    }

    /// <summary>Hook: this transform's own local placement changed.</summary>
    protected virtual void OnPlacementChanged()
    {
    }

    /// <summary>Hook: an ancestor's placement changed (a UI rect may re-lay itself out).</summary>
    protected virtual void OnParentPlacementChanged()
    {
    }

    /// <summary>Hook: the parent of this transform changed.</summary>
    protected virtual void OnTransformParentChanged()
    {
    }

    /// <summary>Hook: a child was added, removed or reordered.</summary>
    protected virtual void OnTransformChildrenChanged()
    {
    }

    /// <summary>Copies placement and links when a derived placement replaces a plain one on a game object.</summary>
    protected internal virtual void CopyPlacementFrom(Transform other)
    {
        ArgumentNullException.ThrowIfNull(other);
        localPositionValue = other.localPositionValue;
        localRotationValue = other.localRotationValue;
        localScaleValue = other.localScaleValue;
        parentRef = other.parentRef;
        if (parentRef is not null)
        {
            int i = parentRef.children.IndexOf(other);
            parentRef.children[i] = this;
        }
        children.AddRange(other.children);
        foreach (var c in children)
        {
            c.parentRef = this;
        }
        other.children.Clear();
        other.parentRef = null;
        worldDirty = true;
        inverseDirty = true;
    }

    private ref readonly Matrix4x4 LocalToWorldRef()
    {
        if (worldDirty)
        {
            var local = ComputeLocalMatrix();
            localToWorld = parentRef is null ? local : local * parentRef.LocalToWorldRef();
            worldDirty = false;
            inverseDirty = true;
        }
        return ref localToWorld;
    }
}
