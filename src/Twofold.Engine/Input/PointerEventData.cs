using System.Numerics;

namespace Twofold.Engine.Input;

/// <summary>What a pointer handler of a user-interface element learns about the press.</summary>
/// <param name="Position">The pointer now, in screen pixels from the bottom-left corner.</param>
/// <param name="PressPosition">Where the press went down.</param>
/// <param name="Delta">Movement since the last event of this press.</param>
public readonly record struct PointerEventData(Vector2 Position, Vector2 PressPosition, Vector2 Delta);

/// <summary>A user-interface element that reacts to a press that goes down on it.</summary>
public interface IPointerDownHandler
{
    /// <summary>The press went down on this element (the top-most element under the pointer).</summary>
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>A user-interface element that follows the pointer while a press that began on it is held.</summary>
public interface IDragHandler
{
    /// <summary>The pointer moved while the press that went down on this element is held.</summary>
    void OnDrag(PointerEventData eventData);
}

/// <summary>A user-interface element told when a press that began on it is lifted.</summary>
public interface IPointerUpHandler
{
    /// <summary>The press that went down on this element was lifted (wherever the pointer is).</summary>
    void OnPointerUp(PointerEventData eventData);
}
