/*
 * Collects input events in an array that grows as needed and hands them back in arrival order. The
 * named helpers each build an InputEvent and pass it to Enqueue, the one place that stores. A
 * reader walks indexes 0 to Count - 1, and Clear must run before the next batch or the same events
 * are met again.
 */
namespace Tevo.Engine.Input;

/// <summary>Events waiting for the next input poll, in the order they happened. Main thread only.</summary>
public sealed class InputQueue
{
    InputEvent[] items = new InputEvent[64];

    public int Count { get; private set; }

    /// <summary>
    /// Keep the index below Count: slots past it hold default or already cleared events.
    /// </summary>
    public InputEvent this[int index] => items[index];

    public void Enqueue(in InputEvent e)
    {
        // A full array doubles: the 65th waiting event moves the 64 before it, in order, into 128
        // slots.
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = e;
    }

    public void KeyDown(Key key) => Enqueue(InputEvent.KeyDown(key));
    public void KeyUp(Key key) => Enqueue(InputEvent.KeyUp(key));
    public void PointerMove(Vector2 position) => Enqueue(InputEvent.PointerMove(position));
    public void PointerDown(PointerButton button, Vector2 position) => Enqueue(InputEvent.PointerDown(button, position));
    public void PointerUp(PointerButton button, Vector2 position) => Enqueue(InputEvent.PointerUp(button, position));
    public void PointerWheel(float vertical, float horizontal = 0f) => Enqueue(InputEvent.PointerWheel(vertical, horizontal));
    public void TouchDown(int id, Vector2 position) => Enqueue(InputEvent.TouchDown(id, position));
    public void TouchMove(int id, Vector2 position) => Enqueue(InputEvent.TouchMove(id, position));
    public void TouchUp(int id) => Enqueue(InputEvent.TouchUp(id));
    public void TouchCancel(int id) => Enqueue(InputEvent.TouchCancel(id));
    public void PadAttach(int slot, string name, string meta = "") => Enqueue(InputEvent.PadAttach(slot, name, meta));
    public void PadDetach(int slot) => Enqueue(InputEvent.PadDetach(slot));
    public void PadButtonDown(int slot, PadControl control) => Enqueue(InputEvent.PadButtonDown(slot, control));
    public void PadButtonUp(int slot, PadControl control) => Enqueue(InputEvent.PadButtonUp(slot, control));

    public void Text(string text) => Enqueue(InputEvent.Text(text));

    /// <summary>
    /// Resets only the count; the grown array is reused and old events stay in it until
    /// overwritten.
    /// </summary>
    public void Clear() => Count = 0;
}
