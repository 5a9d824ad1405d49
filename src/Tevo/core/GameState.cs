namespace Tevo.Core;

/// <summary>The one state that drives the whole program. The numbers index the permitted-state table.</summary>
public enum GameState
{
    None = 0,
    Intro = 1,
    TitleScreen = 2,
    Store = 3,
    CharacterSelect = 4,
    Gameplay = 5,
    Pause = 6,
    GameOver = 7,
    LevelUp = 8,
    EndOfRun = 9,
    Debug = 10,
    Capture = 11,
    Menu = 12,
    StoreEnd = 13,
    CharacterSelectEnd = 14,
    Equip = 15,
    PhotoMode = 16,
    RecordMenu = 17,
}
