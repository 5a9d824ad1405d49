namespace Tevo.Presentation;

/// <summary>Marks an object that shows only while the building lights are on (lit windows); lighting keeps the
/// registry and switches them with the lights' window.</summary>
public sealed class BuildingLight : Component
{
    public override void Start() => RegisterLight();

    public void RegisterLight()
    {
        var lighting = LightingManager.Instance;
        bool on = lighting.Alive() && lighting.lightsOn;
        if (lighting.Alive() && !lighting.components.buildingLightObjects.Contains(gameObject))
            lighting.components.buildingLightObjects.Add(gameObject);
        if (!on) gameObject.SetActive(false);
    }
}
