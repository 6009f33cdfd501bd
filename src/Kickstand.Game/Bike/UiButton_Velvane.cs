using Kickstand.Engine.UI;

namespace Kickstand.Game.Bike;

/// <summary>
/// An on-screen control the player holds down for a riding input. It only records whether it is
/// held; its readers poll <see cref="isPressed"/>. A press always holds and a release always
/// releases, whatever the state was, and readers may clear the flag themselves without a release.
/// </summary>
public sealed class UiButton_Velvane : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>True from a press on the element until the next release; readers may clear it.</summary>
    public bool isPressed;

    /// <summary>Raised on every press, after <see cref="isPressed"/> is set.</summary>
    public readonly GameEvent onButtonDown = new("onButtonDown");

    /// <summary>Raised on every release, after <see cref="isPressed"/> is cleared.</summary>
    public readonly GameEvent onButtonUp = new("onButtonUp");

    /// <summary>A pointer went down on the element. The pointer's data is not read.</summary>
    public void Press()
    {
        isPressed = true;
        onButtonDown.Raise();
    }

    /// <summary>The pointer that pressed the element went up. The pointer's data is not read.</summary>
    public void Release()
    {
        isPressed = false;
        onButtonUp.Raise();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => Press();

    void IPointerUpHandler.OnPointerUp(PointerEventData e) => Release();
}
