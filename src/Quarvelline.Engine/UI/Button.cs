namespace Quarvelline.Engine.UI;

/// <summary>A push button: its click listeners run in the order they were added, on a pointer click or submit.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e) => Press();

    public void OnSubmit() => Press();

    /// <summary>Clicks the button from code, as a player would.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}
