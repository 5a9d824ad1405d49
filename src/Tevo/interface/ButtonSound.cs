using Tevo.Core;

namespace Tevo.Interface;

/// <summary>Sounds of a button: on hover, on press and on click; an empty id stays silent.</summary>
public sealed class ButtonSound : Component
{
    public string onHover = "";
    public string onPress = "";
    public string onClick = "";

    public void OnHover(bool isOver) => Play(onHover);

    public void OnPress(bool pressed)
    {
        if (pressed) Play(onPress);
    }

    public void OnClick() => Play(onClick);

    static void Play(string id)
    {
        if (string.IsNullOrEmpty(id)) return;
        var audio = AudioManager.Instance;
        if (audio.Alive()) audio.PlaySound(id, 1f, null, 0f, 1f);
    }
}
