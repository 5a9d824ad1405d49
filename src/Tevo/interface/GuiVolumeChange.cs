using Tevo.Core;

namespace Tevo.Interface;

/// <summary>A volume slider (0 to 1) handing its value to the audio manager, which keeps twice that and plays the tap.</summary>
public sealed class GuiVolumeChange : Component
{
    public enum Catagory
    {
        Sounds = 0,
        Music = 1,
    }

    public Catagory category;

    public void OnValueChange(float value)
    {
        var audio = AudioManager.Instance;
        if (!audio.Alive()) return;
        if (category == Catagory.Music) audio.UserMusicVolume(value);
        else audio.UserSoundVolume(value);
    }
}
