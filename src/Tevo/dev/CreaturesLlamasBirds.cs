using Tevo.World;

namespace Tevo.Dev;

/// <summary>The llamas and birds of the "creatures" scene: a small herd grazing in the valley ahead of where the ghost
/// rider waits, beyond the sleeping Elder, which bolts downhill as the rider sets off, and a flock on the snow just
/// ahead, which bursts off as the rider comes by and flies home once it has gone. Logs each llama's and bird's state
/// change with the frame.</summary>
public sealed class CreaturesLlamasBirds : Component
{
    public float[] llamaOffsets = [50f, 58f, 66f];
    public float[] birdOffsets = [6f, 7.2f, 8.6f, 10f];

    SlopeGlide? glide;
    readonly List<Llamas> herd = new();
    readonly List<Birds> flock = new();
    Llamas.State[] llamaStates = [];
    Birds.State[] birdStates = [];
    bool placed, bolted;

    public override void Update()
    {
        glide ??= GetComponent<SlopeGlide>();
        if (glide == null) return;
        if (!placed)
        {
            placed = true;
            Place(glide.startX);
        }
        if (!bolted && glide.enabled && glide.speed > 0f)
        {
            bolted = true;
            Llamas.ChangeStateAll(Llamas.State.Spooked, false, false);
        }
        Report();
    }

    void Place(float waitX)
    {
        for (int i = 0; i < llamaOffsets.Length; i++)
        {
            var go = LlamaBirdData.BuildLlama("Scene Llama " + i, false, Llamas.State.Idle, true);
            go.SetActive(false);
            float at = waitX + llamaOffsets[i];
            go.transform.position = new Vector3(at, TerrainManager.GetTerrainHeight(at) + 1.05f, 0f);
            go.SetActive(true);
            herd.Add(go.GetComponent<Llamas>()!);
        }
        for (int i = 0; i < birdOffsets.Length; i++)
        {
            var go = LlamaBirdData.BuildBird("Scene Bird " + i, false, true, false);
            go.SetActive(false);
            float at = waitX + birdOffsets[i];
            go.transform.position = new Vector3(at, TerrainManager.GetTerrainHeight(at) + 2f, 0f);
            go.SetActive(true);
            flock.Add(go.GetComponent<Birds>()!);
        }
        llamaStates = new Llamas.State[herd.Count];
        birdStates = new Birds.State[flock.Count];
    }

    void Report()
    {
        for (int i = 0; i < herd.Count; i++)
            if (herd[i].currentState != llamaStates[i])
            {
                llamaStates[i] = herd[i].currentState;
                Log.Info($"[Creatures] llama {i} {llamaStates[i]} at frame {Time.frameCount}", this);
            }
        for (int i = 0; i < flock.Count; i++)
            if (flock[i].state != birdStates[i])
            {
                birdStates[i] = flock[i].state;
                Log.Info($"[Creatures] bird {i} {birdStates[i]} at frame {Time.frameCount}", this);
            }
    }
}
