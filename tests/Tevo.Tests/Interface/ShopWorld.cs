using Tevo.Core;
using Tevo.Engine.Audio;
using Tevo.Engine.Input;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.Services;
using Tevo.Engine.Storage;
using Tevo.Interface;
using Tevo.Services;
using Tevo.Tests.Core;

namespace Tevo.Tests.Interface;

/// <summary>The main scene with the shipped screens on a profile in a folder of the test's own, brought to the title;
/// sound goes to a recorder, and every save of the store is noted with what the game showed at that moment.</summary>
public sealed class ShopWorld : IDisposable
{
    public readonly TempFolder dir = new();
    public readonly ProfileWorld world;
    public readonly RecordingSoundBackend sounds = new();
    public readonly List<string> saves = new();
    NotingStore? noting;

    public ShopWorld(int coins, Action<IPreferenceStore>? profile = null, params (string file, string json)[] data)
    {
        world = new ProfileWorld(dir.path);
        if (data.Length > 0) world.core.UseData(data);
        SoundBank.Clear();
        SoundBank.cacheFolder = "";
        SoundSystem.SetBackend(sounds);
        foreach (var id in new[] { "Purchase", ShopManager.SecondSound, "UI Tap" })
            SoundBank.Add(new SoundClip(id, new short[400], 1000, 1, false, 1f, SoundSystem.SfxCategory));
        var store = world.store;
        store.SetInt("Save.StatProfile", 1);
        store.SetInt("Save.StatProfile.coins", coins);
        store.SetInt("Save.StatProfile.tutorialComplete", 1);
        profile?.Invoke(store);
        world.Start();
        world.core.world.StepUntil(() => Time.realtimeSinceStartup >= 2.05f, 6000);
        Tap(Key.A);
        world.core.world.StepUntil(() => GameStateManager.currentGameState == GameState.TitleScreen, 240);
        Step(60);
        Log.ClearRecent();
    }

    public static ShopManager Shop => ShopManager.Instance!;
    public static GuiShop Page => GuiShop.Instance!;
    public static DialogBox Dialog => DialogBox.Instance!;
    public static StatProfileNew Profile => ProfileWorld.Profile;

    public void Step(int frames = 1) => world.Step(frames);

    public void Tap(Key key)
    {
        InputSystem.queue.Enqueue(InputEvent.KeyDown(key));
        Step();
        InputSystem.queue.Enqueue(InputEvent.KeyUp(key));
        Step();
    }

    /// <summary>Into the workshop as the title's button leads, and its fade in.</summary>
    public void OpenShop()
    {
        GameStateManager.Instance!.ChangeGameState(GameState.Store, 0f);
        Step(45);
        Assert.Equal(GameState.Store, GameStateManager.currentGameState);
    }

    public static GuiShopModule Module(string id) => Page.productModules.Single(m => m.product!.id == id);

    /// <summary>Waits for a dialog to be up and laid out.</summary>
    public void UntilDialog() => world.core.world.StepUntil(() => Dialog.IsShown, 120);

    /// <summary>Answers the shown dialog and lets it go.</summary>
    public void Answer(bool yes)
    {
        UntilDialog();
        if (yes) Dialog.ResponsePositive();
        else Dialog.ResponseNegative();
        Step(50);
    }

    /// <summary>The coins as the file on disk holds them: the game started again would find these.</summary>
    public int SavedInt(string key) => new FilePreferenceStore(dir.path).GetInt(key, -1);

    /// <summary>From now on each save notes the coins it stores, whether the purchase sound was playing and the
    /// helmet count the page showed.</summary>
    public void NoteSaves()
    {
        noting = new NotingStore(Preferences.store, this);
        Preferences.store = noting;
    }

    sealed class NotingStore(IPreferenceStore inner, ShopWorld w) : IPreferenceStore
    {
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public int Count => inner.Count;
        public void GetKeys(List<string> into) => inner.GetKeys(into);

        public bool Save()
        {
            var own = GuiShop.Instance.Alive() ? Module("helmets").ownLabel!.text : "";
            bool sounding = EngineObject.FindObjectsByType<SoundObject>().Any(o => o.audioID == "Purchase" && o.isPlaying);
            w.saves.Add($"coins {inner.GetInt("Save.StatProfile.coins", -1)}, sound {(sounding ? "on" : "off")}, shown {own}");
            return inner.Save();
        }
    }

    public void Dispose()
    {
        world.Dispose();
        dir.Dispose();
        SoundBank.Clear();
        SoundBank.cacheFolder = null;
    }
}
