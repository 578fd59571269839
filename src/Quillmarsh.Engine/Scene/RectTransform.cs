using System.Numerics;

namespace Quillmarsh.Engine.Scene;

/// <summary>
/// An object's rectangle in layout units, laid out against its parent's rectangle.
/// Layout space has y pointing up and the parent's lower-left corner at anchor (0, 0).
/// Anchored position and size delta are stored; the offsets are derived from them.
/// </summary>
public sealed class RectTransform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private Vector2 pivot = new(0.5f, 0.5f);
    private float rotation;
    private Vector2 scale = Vector2.One;

    internal RectTransform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; } }
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; } }
    public Vector2 Pivot { get => pivot; set { pivot = value; } }

    /// <summary>Degrees about the axis facing the viewer; positive turns counter-clockwise on screen.</summary>
    public float Rotation { get => rotation; set { rotation = value; } }

    /// <summary>Scale per axis; x = -1 mirrors the object and its children.</summary>
    public Vector2 Scale { get => scale; set { scale = value; } }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = OffsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = OffsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
        }
    }

    /// <summary>The rectangle's size in layout units: the anchored share of the parent plus the size delta.</summary>
    public Vector2 Size
    {
        get => ParentSize() * (anchorMax - anchorMin) + sizeDelta;
        set => SizeDelta = value - ParentSize() * (anchorMax - anchorMin);
    }

    /// <summary>Sets both anchors and both offsets at once (stretching layouts).</summary>
    public void SetStretch(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        sizeDelta = offsetMax - offsetMin;
        anchoredPosition = offsetMin + sizeDelta * pivot;
    }

    /// <summary>The rectangle in its own local space: origin at the pivot, y up.</summary>
    public RectF LocalRect
    {
        get
        {
            var size = Size;
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Maps this object's local space into its parent's local space.</summary>
    public Matrix3x2 LocalToParent()
    {
        var parent = Owner.Parent;
        Vector2 pivotInParent;
        if (parent == null)
        {
            pivotInParent = anchoredPosition;
        }
        else
        {
            var pr = parent.Rect.LocalRect;
            var anchor = anchorMin + (anchorMax - anchorMin) * pivot;
            pivotInParent = new Vector2(pr.X, pr.Y) + new Vector2(pr.Width, pr.Height) * anchor + anchoredPosition;
        }
        return Matrix3x2.CreateScale(scale)
             * Matrix3x2.CreateRotation(rotation * MathF.PI / 180f)
             * Matrix3x2.CreateTranslation(pivotInParent);
    }

    /// <summary>Maps local layout space to screen pixels (y down), through every ancestor and the screen's scale.</summary>
    public Matrix3x2 LocalToScreen()
    {
        var m = Matrix3x2.Identity;
        for (var o = Owner; o != null; o = o.Parent)
            m *= o.Rect.LocalToParent();
        return m * (Owner.Screen?.RootToScreen() ?? Matrix3x2.Identity);
    }

    /// <summary>The axis-aligned bounds of the rectangle on screen, in pixels.</summary>
    public RectF ScreenBounds() => LocalRect.Transform(LocalToScreen());

    /// <summary>The centre of the rectangle on screen, in pixels.</summary>
    public Vector2 ScreenCenter()
    {
        var r = LocalRect;
        return Vector2.Transform(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), LocalToScreen());
    }

    /// <summary>Turns a screen point (pixels, y down) into a point of this rectangle's local space (relative to its pivot).</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen(), out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    /// <summary>Copies the layout of another rectangle (used when instantiating templates).</summary>
    public void CopyFrom(RectTransform other)
    {
        anchorMin = other.anchorMin;
        anchorMax = other.anchorMax;
        anchoredPosition = other.anchoredPosition;
        sizeDelta = other.sizeDelta;
        pivot = other.pivot;
        rotation = other.rotation;
        scale = other.scale;
    }

    private Vector2 ParentSize() => Owner.Parent?.Rect.Size ?? Owner.Screen?.RootSize ?? Vector2.Zero;

}
