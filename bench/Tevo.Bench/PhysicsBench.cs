/*
 * Measures physics steps in which a kinematic rider crosses a terrain chain lined with item
 * triggers. Run builds the scene and lets the loop settle it, then measures Step, which places the
 * rider, simulates and dispatches the contacts without the rest of the loop. A second measurement
 * wraps Step in Churn, which also switches items on and off. The static fields hold the rider's
 * state, which carries over from one step, and one measurement, to the next.
 */
using Microsoft.Xna.Framework;
using Tevo.Engine.Loop;
using Tevo.Engine.Physics;
using Tevo.Engine.Scene;

namespace Tevo.Bench;

/// <summary>One physics step of a riding scene: a 400-point terrain chain on a kinematic body, 200 item triggers,
/// and a kinematic rider placed on the slope every step with its collider on a turning child, so the overlap pass,
/// the in-place shape update and the contact events all run. CPU time and bytes allocated per step.</summary>
public static class PhysicsBench
{
    const int TerrainPoints = 400;
    const float Spacing = 2f;
    const int Sensors = 200;
    const float RiderStep = 0.5f;
    const int WarmupSteps = 2000;
    const int MeasuredSteps = 5000;
    const int TerrainLayer = 11, ItemLayer = 12, PlayerLayer = 13;

    static Transform rider = null!;
    static Transform board = null!;
    static float x;
    /// <summary>
    /// Shared by all Counter components, so it holds the callbacks of the items and the rider
    /// together.
    /// </summary>
    static int contacts;

    sealed class Counter : Component
    {
        public override void OnTriggerEnter2D(Collider2D other) => contacts++;
        public override void OnTriggerStay2D(Collider2D other) => contacts++;
        public override void OnCollisionStay2D(Collision2D collision) => contacts++;
    }

    /// <summary>
    /// The terrain's shape as a formula: a steady descent with two waves on it. The chain, the
    /// items and the rider's tilt all use it, so they agree on where the ground is.
    /// </summary>
    static float Height(float at) => -0.3f * at + 6f * MathF.Sin(at * 0.05f) + 2f * MathF.Sin(at * 0.31f);

    public static void Run()
    {
        var loop = GameProcess.Reset();
        Log.ToConsole = false;
        SceneManager.Register("PhysicsBench", _ => { });
        SceneManager.LoadScene("PhysicsBench");
        Physics2D.Install(loop);
        Physics2D.gravity = new Vector2(0, -25);
        Physics2D.IgnoreLayerCollision(TerrainLayer, ItemLayer);

        var terrain = new GameObject("Terrain") { layer = TerrainLayer, tag = "Terrain" };
        terrain.AddComponent<Rigidbody2D>().isKinematic = true;
        var points = new Vector2[TerrainPoints];
        for (int i = 0; i < TerrainPoints; i++) points[i] = new Vector2(i * Spacing, Height(i * Spacing));
        terrain.AddComponent<EdgeCollider2D>().points = points;

        float length = (TerrainPoints - 1) * Spacing;
        var items = new GameObject[Sensors];
        for (int i = 0; i < Sensors; i++)
        {
            var item = items[i] = new GameObject("Coin " + i) { layer = ItemLayer };
            // Spreads the items evenly and keeps clear of the ends: length is 798, so they stand
            // 3.94 apart, from 5 to about 789.
            float at = 5f + i * (length - 10f) / Sensors;
            item.transform.position = new Vector3(at, Height(at) + (i % 3 == 0 ? 1.2f : 0.6f), 0);
            var c = item.AddComponent<CircleCollider2D>();
            c.radius = 0.5f;
            c.isTrigger = true;
            item.AddComponent<Counter>();
        }

        var riderObject = new GameObject("Rider") { layer = PlayerLayer };
        riderObject.AddComponent<Rigidbody2D>().isKinematic = true;
        riderObject.AddComponent<Counter>();
        var boardObject = new GameObject("Board") { layer = PlayerLayer };
        boardObject.transform.SetParent(riderObject.transform, false);
        boardObject.AddComponent<BoxCollider2D>().size = new Vector2(1.6f, 0.5f);
        rider = riderObject.transform;
        board = boardObject.transform;
        x = 1f;

        int terrainMask = 1 << TerrainLayer;
        void Ride()
        {
            x += RiderStep;
            // Back to the start before the chain ends. A pass from 1 to 796 takes about 1,590
            // steps, so the 2,000 warm-up steps cover the whole slope once.
            if (x > length - 2f) x = 1f;
            // Starts 10 above the formula's height and reaches 10 below it. The mask limits it to
            // the terrain layer, so items and the rider cannot be hit.
            var hit = Physics2D.Raycast(new Vector2(x, Height(x) + 10f), -Vector2.UnitY, 20f, terrainMask);
            // The chain is straight between its points, so the hit can differ from the formula,
            // which serves only when the ray misses.
            float y = hit ? hit.point.Y : Height(x);
            rider.position = new Vector3(x, y + 0.2f, 0);
            // The height difference is taken across one unit, half to each side, which is why the
            // second argument is 1.
            float slope = MathF.Atan2(Height(x + 0.5f) - Height(x - 0.5f), 1f);
            board.localRotation = Transform.FromZ(MathHelper.ToDegrees(slope));
        }

        void Step()
        {
            Ride();
            PhysicsWorld.Simulate();
            // Comes after the simulation so that the callbacks for its contacts are part of the
            // measured step.
            ContactTracker.Dispatch();
        }

        for (int i = 0; i < 3; i++) loop.Step(Time.fixedDeltaTime);
        // Drops the callbacks of the settling steps. Measure's warm-up is still counted, so the
        // average below divides by warm-up and measured steps together.
        contacts = 0;
        FrameStats.Measure($"physics: one step, {TerrainPoints}-point terrain chain, {Sensors} triggers, kinematic rider with a turning child collider (ray, overlap pass, solver, contacts)",
            WarmupSteps, MeasuredSteps, Step);
        Console.WriteLine($"  contact callbacks per step: {(double)contacts / (WarmupSteps + MeasuredSteps):0.00}");

        // Pools switch items off and on all the time: 10 items leave and 10 come back in every step.
        int next = 0;
        // Item next goes off while the one half the ring away comes on. In the first 10 steps
        // items 0 to 99 go off and the others are already on; from step 11, 100 to 109 go off as 0
        // to 9 return. From then on 100 stay active, and that start falls within the warm-up.
        void Churn()
        {
            for (int k = 0; k < 10; k++)
            {
                items[next].SetActive(false);
                items[(next + Sensors / 2) % Sensors].SetActive(true);
                next = (next + 1) % Sensors;
            }
            Step();
        }
        FrameStats.Measure("physics: the same with 10 triggers switched off and 10 on per step (pool churn)", WarmupSteps, MeasuredSteps, Churn);
        GameProcess.Reset();
    }
}
