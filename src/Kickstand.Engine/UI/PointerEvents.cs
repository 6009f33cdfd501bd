namespace Kickstand.Engine.UI;

/// <summary>One pointer's event: the mouse is pointer 0, touches count up from 1.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    /// <summary>Where the pointer is, in window pixels from the top left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down, window pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The element that received the press (null while the pointer is up).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The topmost element under the pointer now, if any.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>True once the pointer moved past the drag threshold while down.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>Mouse wheel movement this frame (y positive away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>Window pixels per canvas reference pixel (for converting <see cref="Position"/>).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The pointer in canvas reference pixels.</summary>
    public Vector2 CanvasPosition => Position / ScaleFactor;

    public Vector2 CanvasDelta => Delta / ScaleFactor;
}

/// <summary>The pointer went down on this element (or a child without its own handler).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>The pointer that pressed this element went up, wherever it is now.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>The pointer went up over the element it pressed.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>The pointer that pressed moved past the drag threshold.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

/// <summary>Each frame the pointer moves while dragging this element.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>A pointer went down on this element or a child: a drag may follow (a scroll view stops gliding).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }

/// <summary>The mouse wheel turned over this element.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }
