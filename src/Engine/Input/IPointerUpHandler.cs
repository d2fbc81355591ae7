namespace Bumpfall.Engine;

/// <summary>Receives the release of a pointer whose press it received, wherever the release happens.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
