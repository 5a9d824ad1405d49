using Tevo.Engine.Physics;

namespace Tevo.Rider;

/// <summary>Builds the rider's object tree: the moving object with its body, the player and the board movement;
/// the turning child with the collider (tagged "Player") and the sprites; the six characters under it and the
/// character manager. Tuning comes from the rider data unless the caller passes its own.</summary>
public static class RiderBuilder
{
    public const string PlayerTag = "Player";

    public static Player Build(Vector3 position, CharacterStats[]? characters = null, bool readTuning = true, bool withSprite = true)
    {
        var root = new GameObject("Player");
        root.transform.position = position;
        var rotate = new GameObject("Rotate") { tag = PlayerTag };
        rotate.transform.SetParent(root.transform, false);

        var body = root.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        body.mass = 1f;
        body.freezeRotation = true;
        body.isBullet = true;

        var player = root.AddComponent<Player>();
        player.rotateTrans = rotate.transform;
        player.thisRigidbody = body;
        var board = root.AddComponent<MovementSnowboard>();
        board.player = player;
        board.rotateTrans = rotate.transform;
        board.thisRigidbody = body;
        player.snowboard = board;
        root.AddComponent<PlayerColor>();
        if (readTuning) RiderTuning.Apply(player, board);

        var collider = rotate.AddComponent<CircleCollider2D>();
        collider.radius = board.colliderRadius;
        collider.offset = board.colliderOffset;
        player.thisCollider = collider;

        var stats = characters ?? CharacterRoster.Load();
        var managerObject = new GameObject("Character Manager");
        var manager = managerObject.AddComponent<CharacterManager>();
        manager.player = player;
        manager.characters = new Character[stats.Length];
        for (int i = 0; i < stats.Length; i++)
        {
            var c = new GameObject(stats[i].name).AddComponent<Character>();
            c.transform.SetParent(rotate.transform, false);
            c.characterType = (Character.Type)i;
            c.characterStats = stats[i];
            manager.characters[i] = c;
        }
        body.gravityScale = manager.currentCharacterStats.gravityScale;
        BuildProps(player, rotate.transform, manager);
        if (withSprite) rotate.AddComponent<RiderSprite>().player = player;
        RiderLooks.Build(player, readTuning ? Core.GameData.ReadJson(RiderTuning.DataFile) : null, RiderTuning.DataFile, withSprite && !Engine.Loop.Application.isHeadless);
        return player;
    }

    /// <summary>The physics layer of the thrown props: they meet the snow, not the rider, the items or each other.</summary>
    public const int PropLayer = 13;

    /// <summary>The board and the helmet that fly off, each carried (switched off) on the turning part until thrown.</summary>
    static void BuildProps(Player player, Transform rotate, CharacterManager manager)
    {
        foreach (int layer in new[] { 0, Tevo.World.ItemTemplates.ItemLayer, Tevo.World.ItemTemplates.ItemLayer + 1, GrindSurface.GrindLayer, PropLayer })
            Physics2D.IgnoreLayerCollision(PropLayer, layer);
        var board = Prop("Board Prop", rotate, new Vector3(0f, 0f, -0.62f), true, Presentation.Art.RiderPose.BoardOnlyFrame);
        board.gameObject.AddComponent<BoxCollider2D>().size = new Vector2(1.8f, 0.25f);
        board.countsAsBoard = true;
        player.snowboardObject = board;
        var helmet = Prop("Helmet Prop", rotate, new Vector3(0.05f, 0.75f, -0.63f), false, 5);
        helmet.gameObject.AddComponent<CircleCollider2D>().radius = 0.3f;
        helmet.stickSound = "";
        foreach (var c in manager.characters) c.helmetThrow = helmet;
    }

    static ThrowObject Prop(string name, Transform parent, Vector3 local, bool bodyCell, int frame)
    {
        var go = new GameObject(name) { layer = PropLayer };
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        body.mass = 1f;
        var look = go.AddComponent<PropLook>();
        look.bodyCell = bodyCell;
        look.frame = frame;
        return go.AddComponent<ThrowObject>();
    }
}
