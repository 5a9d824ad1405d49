using Tevo.Core;

namespace Tevo.World;

/// <summary>Sets its object onto the slope when it appears (or every frame), optionally turned to the slope; it
/// waits while the terrain under it does not exist yet, vanishes where there is none, and hides over chasms
/// when asked.</summary>
public sealed class PlantOnTerrain : Component
{
    public enum Type
    {
        Raycast = 0,
        Keypoint = 1,
    }

    public Type type = Type.Raycast;
    public bool plantOnEnable;
    public bool plantEveryFrame;
    public bool disableInChasm;
    public bool rotateToNormal;
    public bool preserveDepth;
    public float heightFromTerrain;
    public Vector3 positionOffset;
    public float rotateOffset;
    public Transform? rotateTrans;
    public PlantOnTerrain[] childPlants = [];
    /// <summary>With the depth kept: how far a prop sinks per unit of depth behind the slope line, so props far
    /// behind it stand on the hidden ground there instead of over the crest.</summary>
    public float sinkPerDepth;
    [NonSerializedData] public TerrainInfo terrainBelow;
    [NonSerializedData] public bool planted;

    public override void OnEnable() => planted = false;

    public override void Update()
    {
        if (plantEveryFrame || (plantOnEnable && !planted)) Plant();
    }

    static bool Playing
    {
        get
        {
            var s = GameStateManager.currentGameState;
            return s == GameState.Gameplay || s == GameState.GameOver;
        }
    }

    public void Plant()
    {
        var t = transform;
        var position = t.position;
        if (type == Type.Keypoint)
        {
            var keypoints = TerrainManager.keypoints;
            if (Playing && keypoints != null && position.X > keypoints.lastUsedPosition.X) return;
            terrainBelow = TerrainManager.GetTerrainBelow(position);
        }
        else
        {
            var mesh = MeshGenerator.Instance;
            if (Playing && mesh.Alive() && position.X > mesh.lastGeneratedVert.X) return;
            terrainBelow = TerrainManager.GetTerrainBelowRay(position, false, 10f);
        }
        if (!terrainBelow.found || !float.IsFinite(terrainBelow.y))
        {
            gameObject.SetActive(false);
            return;
        }
        var s = new Vector3(terrainBelow.x, terrainBelow.y, 0f);
        Vector3 p;
        if (rotateToNormal)
        {
            var turn = rotateTrans ?? t;
            float angle = MathF.Atan2(terrainBelow.dy, terrainBelow.dx) * (180f / MathF.PI);
            turn.rotation = Engine.Scene.Transform.FromZ(angle + rotateOffset);
            p = s + turn.right * positionOffset.X + turn.up * (heightFromTerrain + positionOffset.Y) + turn.forward * positionOffset.Z;
        }
        else p = s + new Vector3(0f, heightFromTerrain, 0f) + positionOffset;
        if (preserveDepth)
        {
            p.Z = position.Z;
            if (p.Z > 0f) p.Y -= sinkPerDepth * p.Z;
        }
        t.position = p;
        planted = true;
        foreach (var c in childPlants)
            if (c.Alive()) c.Plant();
        if (disableInChasm && TerrainManager.InChasm(t.position.X, 0f)) gameObject.SetActive(false);
    }
}
