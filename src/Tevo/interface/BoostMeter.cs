/*
 * Measures and shows the rider's speed while a player is alive. Start and each scene load look up
 * the player and the follow point again, since both belong to the loaded scene, and Update then
 * reads them every frame. The true speed and boost bars move each frame, while the speed number
 * comes from a sample held in playerSpeed and renewed about twice a second.
 */
using Tevo.Engine.UI;
using Tevo.Rider;

namespace Tevo.Interface;

/// <summary>Developer display of the rider's speed: the true speed of the smoothed follow point within the speed
/// limits, the speed scale, the boost and its level. Texts are rebuilt only when what they show changes.</summary>
public sealed class BoostMeter : Component
{
    public const string TrueTransformName = "SmoothBuffer";
    const float SpeedSampleTime = 0.5f;

    public SpeedBarObjects speedBarObjects = new();
    public float playerSpeed;
    public float speedScale;
    public float timeleft;
    public Player? playerScript;
    public Transform? trueTransform;
    public Vector3 lastTruePosition;

    /// <summary>
    /// The last number written to each label; int.MinValue lets the first real value through.
    /// </summary>
    int shownSpeed = int.MinValue, shownMin = int.MinValue, shownMax = int.MinValue, shownLevel = int.MinValue;

    public override void Start() => FindTargets();

    public override void OnSceneLoaded(Scene scene) => FindTargets();

    public override void OnEnable() => ShowPanel(true);

    public override void OnDisable() => ShowPanel(false);

    void ShowPanel(bool show)
    {
        if (speedBarObjects.panel.Alive()) speedBarObjects.panel!.SetActive(show);
    }

    void FindTargets()
    {
        playerScript = Player.Instance;
        trueTransform = GameObject.Find(TrueTransformName)?.transform;
        // Seeds the position so the first frame doesn't measure a jump from an old one.
        if (trueTransform.Alive()) lastTruePosition = trueTransform!.position;
    }

    public override void Update()
    {
        var bars = speedBarObjects;
        var player = playerScript;
        if (!player.Alive()) return;
        var limit = player!.speedLimit;
        // A paused frame has a zero delta, which would make the division below meaningless.
        if (trueTransform.Alive() && Time.deltaTime > 0f)
        {
            var position = trueTransform!.position;
            float trueSpeed = Vector3.Distance(position, lastTruePosition) / Time.deltaTime;
            if (bars.trueSlider.Alive()) bars.trueSlider!.value = limit.Scale(trueSpeed);
            lastTruePosition = position;
        }
        SetNumber(bars.speedMin, (int)limit.min, ref shownMin, "");
        SetNumber(bars.speedMax, (int)limit.max, ref shownMax, "");
        speedScale = player.speedScale;
        if (bars.slider.Alive()) bars.slider!.value = speedScale;
        SetNumber(bars.currentSpeedLabel, (int)playerSpeed, ref shownSpeed, "");
        var board = player.snowboard;
        if (board.Alive())
        {
            if (bars.boostNeedle.Alive()) bars.boostNeedle!.value = board!.boostScale;
            SetNumber(bars.boostLabel, board!.currentBoostLevel, ref shownLevel, "x");
        }
        timeleft -= Time.deltaTime;
        if (timeleft <= 0f)
        {
            // Adding keeps the overshoot, so the rhythm holds: -0.02 becomes 0.48. After a long
            // frame, -0.6 becomes -0.1, still spent, so the count restarts at 0.5.
            timeleft += SpeedSampleTime;
            if (timeleft <= 0f) timeleft = SpeedSampleTime;
            playerSpeed = MathF.Truncate(player.currentMagnitude);
        }
    }

    static void SetNumber(UILabel? label, int value, ref int shown, string prefix)
    {
        // A missing label leaves shown untouched, so one assigned later still gets its text.
        if (!label.Alive() || value == shown) return;
        shown = value;
        label!.text = prefix + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
