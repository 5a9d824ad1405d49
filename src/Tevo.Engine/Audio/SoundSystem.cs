namespace Tevo.Engine.Audio;

public static partial class SoundSystem
{
    public const string SfxCategory = "SFX";
    public const string MusicCategory = "MUSIC";
}
