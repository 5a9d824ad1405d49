/*
 * Lets a test check the order of lifecycle calls, across several components if need be, by
 * comparing one list of strings. The list is static and nothing here empties it, so a test clears
 * it before relying on its contents.
 */
using Tevo.Engine.Physics;
using Tevo.Engine.Scene;

namespace Tevo.Tests;

/// <summary>Writes every lifecycle step it receives into a shared journal as "name:Step".</summary>
public class Recorder : Component
{
    public static readonly List<string> journal = new();
    /// <summary>
    /// Read at each call: a step that arrives before a test sets the label is noted as "r:Awake".
    /// </summary>
    public string label = "r";

    void Note(string step) => journal.Add(label + ":" + step);

    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void Update() => Note("Update");
    public override void LateUpdate() => Note("LateUpdate");
    public override void FixedUpdate() => Note("FixedUpdate");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
    public override void OnSceneLoaded(Tevo.Engine.Scene.Scene scene) => Note("SceneLoaded");
    /// <summary>
    /// The flag becomes part of the step's name: "PauseTrue" or "PauseFalse".
    /// </summary>
    public override void OnApplicationPause(bool paused) => Note("Pause" + paused);
    public override void OnApplicationQuit() => Note("Quit");
    public override void OnTriggerEnter2D(Collider2D other) => Note("TriggerEnter");
}
