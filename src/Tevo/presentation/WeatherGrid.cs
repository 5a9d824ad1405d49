using System.Collections;
using Tevo.Engine.Drawing;

namespace Tevo.Presentation;

/// <summary>Fills the view with weather: one particle emitter per grid cell, the grid following the camera one
/// column or row a frame, and emission following the weather slot's strength. A grid that falls to no weather
/// stops emitting at once and hides its cells only once the particles in the air have lived out.</summary>
public sealed class WeatherGrid : Component
{
    public enum State { Active = 0, Stopping = 1, Stopped = 2 }

    public const string DisableCellsName = nameof(DisableCells);

    public State state = State.Active;
    /// <summary>Written by lighting as the slot's strength x 1.5 - 0.5; 0 or less means no weather.</summary>
    public float weatherScale;
    public float emissionRate = 10f;
    public ObjectGrid weatherGrid = new();
    public Vector2 cameraPadding;
    public Vector2 startOffset;
    public bool disableHidden;
    public float particleLifetime;

    /// <summary>Moves made since the grid was created (right, up, left, down) and recentrings: for tests and the log.</summary>
    public int movesMade { get; private set; }
    public int recentred { get; private set; }

    public override void Start()
    {
        var cam = CameraScript.Instance;
        var centre = cam.Alive() ? cam.cameraBounds.center : Vector3.Zero;
        // The view box has no depth of its own: the weather falls at the grid object's depth.
        centre.Z = transform.position.Z;
        weatherGrid.CreateCells(centre + new Vector3(startOffset, 0f), transform, false);
        for (int i = 0; i < weatherGrid.Length; i++)
        {
            var cell = weatherGrid[i]!;
            cell.particleSystem = cell.obj.Alive() ? cell.obj!.GetComponentInChildren<ParticleSystem>(true) : null;
            if (cell.particleSystem != null) particleLifetime = cell.particleSystem.startLifetime.max;
            cell.obj?.SetActive(false);
            ParticleSystemExtension.SetEmissionRate(cell.particleSystem, 0f);
        }
    }

    public override void Update()
    {
        var cam = CameraScript.Instance;
        Step(cam.Alive() ? cam.cameraBounds : new Bounds());
    }

    /// <summary>One frame of following the view and setting the emission.</summary>
    public void Step(Bounds cameraBounds)
    {
        if (weatherGrid.rows == null || weatherGrid.Length == 0) return;
        if (weatherScale <= 0f)
        {
            if (state != State.Active) return;
            state = State.Stopping;
            for (int i = 0; i < weatherGrid.Length; i++) ParticleSystemExtension.SetEmissionRate(weatherGrid[i]!.particleSystem, 0f);
            Invoke(DisableCellsName, particleLifetime);
            return;
        }
        if (state == State.Stopping) CancelInvoke(DisableCellsName);
        state = State.Active;
        var view = cameraBounds;
        view.extents += new Vector3(cameraPadding, 0f);
        var grid = weatherGrid.gridBounds;
        if (Overlaps(view, grid))
        {
            if (view.max.X >= grid.max.X) { weatherGrid.MoveRight(); movesMade++; }
            else if (view.max.Y >= grid.max.Y) { weatherGrid.MoveUp(); movesMade++; }
            else if (view.min.X <= grid.min.X) { weatherGrid.MoveLeft(); movesMade++; }
            else if (view.min.Y <= grid.min.Y) { weatherGrid.MoveDown(); movesMade++; }
        }
        else
        {
            weatherGrid.RepositionGrid(new Vector3(view.center.X + startOffset.X, view.center.Y + startOffset.Y, weatherGrid.gridBounds.center.Z));
            recentred++;
        }
        float rate = emissionRate * weatherScale;
        for (int i = 0; i < weatherGrid.Length; i++)
        {
            var cell = weatherGrid[i]!;
            ParticleSystemExtension.SetEmissionRate(cell.particleSystem, rate);
            if (cell.obj == null) continue;
            if (disableHidden)
            {
                bool show = Overlaps(cell.cellBounds, view);
                if (cell.obj.activeSelf != show) cell.obj.SetActive(show);
            }
            else if (!cell.obj.activeSelf) cell.obj.SetActive(true);
        }
    }

    /// <summary>Overlap in x and y only: the grid has no depth.</summary>
    static bool Overlaps(Bounds a, Bounds b) =>
        a.min.X <= b.max.X && a.max.X >= b.min.X && a.min.Y <= b.max.Y && a.max.Y >= b.min.Y;

    void DisableCells()
    {
        if (state != State.Stopping) return;
        state = State.Stopped;
        for (int i = 0; i < weatherGrid.Length; i++) weatherGrid[i]!.obj?.SetActive(false);
    }

    public void Stop()
    {
        for (int i = 0; i < weatherGrid.Length; i++) weatherGrid[i]!.particleSystem?.Stop();
    }

    public void Clear()
    {
        for (int i = 0; i < weatherGrid.Length; i++) weatherGrid[i]!.particleSystem?.Clear();
    }

    public void Play()
    {
        for (int i = 0; i < weatherGrid.Length; i++) weatherGrid[i]!.particleSystem?.Play();
    }

    public void ClearAndPrewarm() => StartCoroutine(Prewarm());

    IEnumerator Prewarm()
    {
        Stop();
        Clear();
        yield return null;
        if (!(weatherScale > 0f)) yield break;
        Play();
        yield return null;
        for (int i = 0; i < weatherGrid.Length; i++)
        {
            var ps = weatherGrid[i]!.particleSystem;
            ps?.Simulate(ps.startLifetime.max, false);
        }
        yield return null;
        Play();
    }
}
