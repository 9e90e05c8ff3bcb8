namespace Quarvelline.Engine.UI;

/// <summary>What the input module reports for one frame; filled by the module, read by the event system.</summary>
public sealed class UiInputFrame
{
    public const int MaxPointers = 10;
    private readonly UiPointer[] pointers = new UiPointer[MaxPointers];

    public int PointerCount { get; private set; }
    public ReadOnlySpan<UiPointer> Pointers => pointers.AsSpan(0, PointerCount);
    public MoveDirection Move { get; set; }
    public bool Submit { get; set; }
    public bool Cancel { get; set; }

    public void AddPointer(in UiPointer pointer)
    {
        if (PointerCount >= MaxPointers) return;
        pointers[PointerCount++] = pointer;
    }

    public void Clear()
    {
        PointerCount = 0;
        Move = MoveDirection.None;
        Submit = false;
        Cancel = false;
    }
}
