using System.Numerics;

namespace TofuRun.Engine;

/// <summary>How a scroll view treats content dragged past its edges.</summary>
public enum ScrollMovement
{
    /// <summary>The content stays wherever it is left.</summary>
    Unrestricted,

    /// <summary>Content outside the bounds is pulled back in smoothly, over about <see cref="UIScrollView.Elasticity"/> seconds.</summary>
    Elastic,

    /// <summary>The content never leaves the bounds.</summary>
    Clamped,
}

/// <summary>
/// A vertical scroll view: its own rectangle is the viewport (clipped by a <see cref="UIMask"/> on the same
/// object) and <see cref="Content"/> a taller rectangle inside it, anchored to its top. The pointer drags the
/// content (a drag that starts on a button in it takes the drag from the button), the wheel scrolls it,
/// and the keyboard focus moving onto a button in it brings that button into view. Drag-begin and drag-end
/// reach the <see cref="IBeginDragHandler"/>s and <see cref="IEndDragHandler"/>s on this object.
/// </summary>
public sealed class UIScrollView : Component
{
    private float _velocity;

    public UIRect? Content { get; set; }

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the elastic pull takes, roughly, to bring content back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Canvas units one notch of the wheel moves the content.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public bool IsDragging { get; private set; }

    private float _dragStartY;

    /// <summary>How far the content's top lies from where the bounds allow (canvas units, up positive); 0 when inside.</summary>
    public float OutOfBounds
    {
        get
        {
            if (!Layout(out var view, out var content))
                return 0f;
            return Offset(view, content);
        }
    }

    internal void BeginDrag()
    {
        IsDragging = true;
        _velocity = 0f;
        _dragStartY = Content?.AnchoredPosition.Y ?? 0f;
    }

    /// <summary>Moves the content by the pointer's travel since the drag began, in canvas units (up positive).</summary>
    internal void DragTo(float travelUp)
    {
        if (Content == null)
            return;
        float y = _dragStartY + travelUp;
        if (MovementType == ScrollMovement.Clamped)
            y += ClampOffset(y);
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, y);
    }

    internal void EndDrag() => IsDragging = false;

    /// <summary>One notch up (positive) shows what is above.</summary>
    internal void Scroll(float notches)
    {
        if (Content == null || notches == 0f)
            return;
        float y = Content.AnchoredPosition.Y - notches * ScrollSensitivity;
        if (MovementType != ScrollMovement.Unrestricted)
            y += ClampOffset(y);
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, y);
    }

    public override void LateUpdate()
    {
        if (Content == null || IsDragging)
            return;
        RevealFocus();
        if (MovementType == ScrollMovement.Unrestricted)
        {
            _velocity = 0f;
            return;
        }
        float offset = OutOfBounds;
        if (offset == 0f)
        {
            _velocity = 0f;
            return;
        }
        float y = Content.AnchoredPosition.Y;
        float target = y + offset;
        if (MovementType == ScrollMovement.Clamped)
            y = target;
        else
        {
            y = SmoothDamp(y, target, ref _velocity, Elasticity, Time.UnscaledDeltaTime);
            // Close enough to sit: the last hundredth of a unit would otherwise take forever.
            if (MathF.Abs(target - y) < 0.01f)
                y = target;
        }
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, y);
    }

    /// <summary>A button given the focus by the keyboard, out of view, is scrolled to.</summary>
    private void RevealFocus()
    {
        var focused = Host.Ui.Focused;
        if (focused == null || !Host.Ui.FocusVisible || !focused.Transform.IsChildOf(Content!.Transform))
            return;
        var item = focused.GetComponent<UIRect>();
        if (item == null || !Layout(out var view, out _))
            return;
        var r = item.CanvasRect(CanvasRectOf());
        float shift = 0f;
        if (r.Y + r.Height > view.Y + view.Height)
            shift = (view.Y + view.Height) - (r.Y + r.Height);
        else if (r.Y < view.Y)
            shift = view.Y - r.Y;
        if (shift != 0f)
            Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, Content.AnchoredPosition.Y + shift);
    }

    private float ClampOffset(float contentY)
    {
        if (Content == null)
            return 0f;
        var keep = Content.AnchoredPosition;
        Content.AnchoredPosition = new Vector2(keep.X, contentY);
        float offset = OutOfBounds;
        Content.AnchoredPosition = keep;
        return offset;
    }

    /// <summary>The content's top may go from the viewport's top up to as far as the content is taller than the viewport.</summary>
    private static float Offset(Rect view, Rect content)
    {
        float top = content.Y + content.Height;
        float viewTop = view.Y + view.Height;
        float lowest = viewTop;
        float highest = viewTop + MathF.Max(0f, content.Height - view.Height);
        return Math.Clamp(top, lowest, highest) - top;
    }

    private bool Layout(out Rect view, out Rect content)
    {
        view = content = default;
        var rect = GetComponent<UIRect>();
        if (rect == null || Content == null)
            return false;
        var canvasRect = CanvasRectOf();
        view = rect.CanvasRect(canvasRect);
        content = Content.CanvasRect(canvasRect);
        return true;
    }

    // Bounds are relative, so any canvas size gives the same offsets; the reference size will do.
    private static Rect CanvasRectOf() => new(0, 0, Canvas.DefaultReferenceWidth, Canvas.DefaultReferenceHeight);

    /// <summary>A critically damped spring towards <paramref name="target"/>, taking about <paramref name="smoothTime"/> seconds.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        if (!(deltaTime > 0f))
            return current;
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Never past the target.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }
}
