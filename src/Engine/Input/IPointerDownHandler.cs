namespace Bumpfall.Engine;

/// <summary>Receives the press of a pointer over its object or a descendant.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
