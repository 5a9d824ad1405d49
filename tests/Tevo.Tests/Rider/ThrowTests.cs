/*
 * Checks ThrowObject, the component that detaches a prop from the rider and lets it fly. Four of
 * the tests call StartThrow themselves and the last lets a crash landing do it; they then read the
 * prop's parent, position and rigidbody. StartThrow comes first in each direct test because it
 * unparents the prop and sets its velocity, so a pose or speed a test wants of its own has to be
 * written afterwards. The fixture owns the running world, and its using declaration ends that
 * world with the test.
 */
using Tevo.Core;
using Tevo.Engine.Physics;
using Tevo.Engine.Scene;
using Tevo.Rider;
using Tevo.World;
using static Tevo.Tests.Rider.RideFixture;

namespace Tevo.Tests.Rider;

/// <summary>The props that fly off the rider: the throw's speed and spin, sticking nose first in the snow, the
/// impact of the first hard contact only, and the way back onto the rider.</summary>
public class ThrowTests
{
    /// <summary>
    /// The slope is 0 degrees, so a prop's turn is also its angle to the snow.
    /// </summary>
    static RideFixture Flat() => new([Straight(3000f, 0f)]);

    [Fact]
    public void A_throw_sets_the_velocity_and_ten_times_the_torque_as_spin()
    {
        using var f = Flat();
        var board = f.player.snowboardObject!;
        // The arguments are velocity, torque, the transform to start from and an offset from it. A
        // torque of 5 must come out as an angular velocity of 50, and the offset of -1 puts the
        // board one unit below rotateTrans.
        board.StartThrow(new Vector3(3f, 7f, 0f), 5f, f.player.rotateTrans, new Vector3(0f, -1f, 0f));
        var body = board.GetComponent<Rigidbody2D>()!;
        Assert.True(board.gameObject.activeSelf);
        Assert.False(body.isKinematic);
        Assert.Equal(50f, body.angularVelocity, 3);
        Assert.Equal(new Vector2(3f, 7f), body.velocity);
        Assert.Null(board.transform.parent);
        Assert.Equal(f.player.rotateTrans!.position.Y - 1f, board.transform.position.Y, 3);
    }

    [Theory]
    // fall speed, the board's turn (degrees: -90 points its nose straight down), whether it sticks, hard contacts that sounded
    [InlineData(20f, -90f, true, 1)]
    [InlineData(20f, -70f, true, 1)]
    [InlineData(20f, -50f, false, 1)]
    [InlineData(20f, 0f, false, 1)]
    [InlineData(10f, -90f, false, 0)]
    public void A_board_sticks_only_nose_first_and_hard_and_only_the_first_hard_contact_sounds(float speed, float turn, bool sticks, int impacts)
    {
        using var f = Flat();
        var board = f.player.snowboardObject!;
        // A throw with zero speed only frees the board from the rider and makes its body dynamic;
        // the lines below then set the fall by hand.
        board.StartThrow(Vector3.Zero, 0f, null, Vector3.Zero);
        var body = board.GetComponent<Rigidbody2D>()!;
        // Without gravity the board meets the snow at about the speed of the row, so the 10 and 20
        // cases stay apart.
        body.gravityScale = 0f;
        float ground = TerrainManager.GetTerrainHeight(Start + 30f);
        // Transform and body get the same pose, so that scene and physics agree before the first
        // step. From 1.5 above the snow a fall at 10 takes about 0.15 seconds, well inside the 1.5
        // seconds stepped.
        board.transform.position = new Vector3(Start + 30f, ground + 1.5f, 0f);
        board.transform.rotation = Transform.FromZ(turn);
        body.position = new Vector2(Start + 30f, ground + 1.5f);
        body.rotation = turn;
        body.velocity = new Vector2(0f, -speed);
        body.angularVelocity = 0f;
        f.world.StepSeconds(1.5f);
        Assert.Equal(sticks, board.stuck);
        Assert.Equal(impacts, board.impacts);
        if (sticks) Assert.True(body.isKinematic);
        // Bouncing on and coming down again: still the one sound.
        if (!sticks && impacts == 1)
        {
            // Gravity is still off, so the board rises at up to 25 for half a second, at most 12.5
            // units, and the second of falling at 20 is long enough to bring it back to the snow.
            body.velocity = new Vector2(0f, 25f);
            f.world.StepSeconds(0.5f);
            body.velocity = new Vector2(0f, -20f);
            f.world.StepSeconds(1f);
            Assert.Equal(1, board.impacts);
        }
    }

    [Fact]
    public void A_helmet_lying_in_the_snow_is_thrown_next_time_from_the_rider()
    {
        using var f = Flat();
        // The helmet is looked up through the board's parent, which works only while the board is
        // still on the rider. Passing true includes inactive props.
        var helmet = f.player.snowboardObject!.transform.parent!.GetComponentsInChildren<ThrowObject>(true).First(t => t.name == "Helmet Prop");
        helmet.StartThrow(new Vector3(-20f, 5f, 0f), 0f, null, Vector3.Zero);
        f.world.StepSeconds(2f);
        // Guards the check that follows: the helmet has to be far away first, or starting near the
        // rider would prove nothing.
        Assert.True(Vector3.Distance(helmet.transform.position, f.player.rotateTrans!.position) > 10f);
        helmet.StartThrow(new Vector3(8f, 10f, 0f), -100f, null, Vector3.Zero);
        // Read before any world step, so the distance is that of the starting point and not of the
        // flight.
        Assert.True(Vector3.Distance(helmet.transform.position, f.player.rotateTrans!.position) < 1.5f, $"thrown from {helmet.transform.position}");
        Assert.Equal(new Vector2(8f, 10f), helmet.GetComponent<Rigidbody2D>()!.velocity);
    }

    [Fact]
    public void A_prop_with_only_a_3d_body_goes_back_onto_the_rider_too()
    {
        using var f = Flat();
        var holder = new GameObject("Holder");
        holder.transform.position = new Vector3(Start, 5f, 0f);
        var go = new GameObject("Scarf weight");
        // Parent and local position are in place before ThrowObject is added; they are the pose
        // ResetObject has to restore.
        go.transform.SetParent(holder.transform, false);
        go.transform.localPosition = new Vector3(0.5f, 0.2f, 0f);
        var body = go.AddComponent<Rigidbody3D>();
        body.isKinematic = true;
        var prop = go.AddComponent<ThrowObject>();
        prop.StartThrow(new Vector3(5f, 5f, 0f), 1f, null, Vector3.Zero);
        f.world.StepSeconds(1f);
        // The prop must have left its holder, otherwise the parent check after ResetObject would
        // pass without a reset.
        Assert.Null(go.transform.parent);
        prop.ResetObject();
        Assert.Same(holder.transform, go.transform.parent);
        Assert.Equal(new Vector3(0.5f, 0.2f, 0f), go.transform.localPosition);
        Assert.True(body.isKinematic);
    }

    [Fact]
    public void A_bad_landing_throws_the_board_and_a_worn_helmet_and_the_next_jump_hides_the_board()
    {
        using var f = Flat();
        f.player.helmetAvailable = true;
        // On level snow a board angle of 120 degrees is far beyond the landing tolerance, so the
        // touch-down seats the rider and throws the props.
        f.PlaceInAir(new Vector3(Start + 20f, 3f, 0f), new Vector2(15f, -5f), boardAngle: 120f);
        f.world.StepUntil(() => f.player.currentPlayerState == Player.PlayerState.sitting, 120);
        var board = f.player.snowboardObject!;
        var helmet = CharacterManager.Instance!.currentCharacterScript!.helmetThrow!;
        Assert.True(board.gameObject.activeSelf && helmet.gameObject.activeSelf);
        // Off the rider and flying: the board up at (5, 20), the helmet at (8, 10).
        Assert.Null(board.transform.parent);
        Assert.Null(helmet.transform.parent);
        Assert.Equal(new Vector2(5f, 20f), board.GetComponent<Rigidbody2D>()!.velocity);
        Assert.Equal(new Vector2(8f, 10f), helmet.GetComponent<Rigidbody2D>()!.velocity);
        f.world.StepSeconds(1.6f);
        f.board.preventJump = 0f;
        // The touch goes straight to the player instead of through the input queue, and two frames
        // pass before the board is checked.
        f.player.TouchDown();
        f.world.Step(2);
        Assert.False(board.gameObject.activeSelf);
    }
}
