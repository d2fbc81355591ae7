namespace Bumpfall.Engine;

/// <summary>Receives a press and release that both happened over its object or a descendant.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
