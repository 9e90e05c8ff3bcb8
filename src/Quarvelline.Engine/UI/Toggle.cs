namespace Quarvelline.Engine.UI;

/// <summary>An on/off switch that shows its check mark graphic while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool isOn;
    private Graphic? graphic;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowState();
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Shows a state without telling the listeners (and so without the click).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        SetVisualDirty();
        ShowState();
        if (notify) OnValueChanged.Invoke(value);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowState();
    }

    private void ShowState()
    {
        if (graphic is { IsDestroyed: false }) graphic.ShownAlpha = isOn ? 1f : 0f;
    }

    public void OnPointerClick(PointerEventData e) => Flip();

    public void OnSubmit() => Flip();

    private void Flip()
    {
        if (!IsInteractable()) return;
        IsOn = !isOn;
    }
}
