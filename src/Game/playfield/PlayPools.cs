using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Manager;
using UtilityCode.ObjectPool;

namespace Controller;

/// <summary>The pools of the running play: every line's note pools, every box's ripples, the hit effects, hit sounds and chart texts.</summary>
public static class PlayPools
{
    /// <summary>Every pool of the play now in the scene (none before the boxes are built).</summary>
    public static List<IObjectPool> All()
    {
        var pools = new List<IObjectPool>();
        if (GameController.Instance is { } driver)
        {
            foreach (var box in driver.boxes)
            {
                if (box.ripples is not null)
                {
                    pools.Add(box.ripples);
                }
                foreach (var line in box.decideLineControllers)
                {
                    pools.AddRange(line.onlineNotes);
                    pools.AddRange(line.offlineNotes);
                }
            }
        }
        if (HitEffectManager.Instance?.hitEffect is { } effects)
        {
            pools.Add(effects);
        }
        if (HitSoundManager.Instance?.hitSounds is { } sounds)
        {
            pools.Add(sounds);
        }
        if (Object.Alive(TextManager.Instance) && TextManager.Instance.textObjectPool is { } texts)
        {
            pools.Add(texts);
        }
        return pools;
    }

    /// <summary>Copies made by every pool of the play so far.</summary>
    public static int CopiesMade()
    {
        int made = 0;
        foreach (var pool in All())
        {
            made += pool.CopiesMade;
        }
        return made;
    }

    /// <summary>
    /// Makes copies towards every pool's wanted size, at most <paramref name="budget"/> of them; true once every pool has
    /// all of its copies.
    /// </summary>
    public static bool FillStep(int budget)
    {
        foreach (var pool in All())
        {
            pool.FillStep(ref budget);
            if (pool.CopiesMade < pool.Wanted)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Makes room in the engine's frame lists for every idle copy of the play's pools being switched on at once: their
    /// behaviours in the update lists and their renderers in the draw list. Each pool's copies are alike, so one idle copy
    /// is counted for all of them.
    /// </summary>
    public static void ReserveEngine()
    {
        var behaviours = new List<Behaviour>();
        var renderers = new List<Renderer>();
        int behaviourRoom = 0, rendererRoom = 0;
        foreach (var pool in All())
        {
            if (pool.PeekIdle() is not { } copy)
            {
                continue;
            }
            behaviours.Clear();
            renderers.Clear();
            copy.gameObject.GetComponentsInChildren(behaviours, includeInactive: true);
            copy.gameObject.GetComponentsInChildren(renderers, includeInactive: true);
            behaviourRoom += behaviours.Count * pool.PoolLength;
            rendererRoom += renderers.Count * pool.PoolLength;
        }
        var engine = EngineRuntime.Current;
        engine.ReserveBehaviours(behaviourRoom);
        engine.Rendering.Reserve(rendererRoom);
    }

    /// <summary>Every picture the copies of the play's pools can show: their renderers' sprites and each note's two pictures.</summary>
    public static List<Sprite> Sprites()
    {
        var sprites = new List<Sprite>();
        var renderers = new List<SpriteRenderer>();
        foreach (var pool in All())
        {
            if (pool.PeekIdle() is not { } copy)
            {
                continue;
            }
            renderers.Clear();
            copy.gameObject.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var renderer in renderers)
            {
                if (renderer.sprite is { } sprite)
                {
                    sprites.Add(sprite);
                }
            }
            if (copy is NoteController note)
            {
                if (note.commonTexture is { } common)
                {
                    sprites.Add(common);
                }
                if (note.multiTexture is { } multi)
                {
                    sprites.Add(multi);
                }
            }
        }
        return sprites;
    }

    /// <summary>
    /// Readies the play for running without allocating: room in the engine's frame lists (<see cref="ReserveEngine"/>)
    /// and every picture of the pools drawn once (<see cref="Scenes.Gameplay.DrawOnce"/>) under <paramref name="parent"/>.
    /// </summary>
    public static void Ready(Transform parent)
    {
        var sprites = Sprites();
        Scenes.Gameplay.DrawOnce.Sprites(sprites, parent);
        // Each box's notes draw inside its mask: one sprite drawn there once per box.
        if (sprites.Count > 0 && GameController.Instance is { } driver)
        {
            foreach (var box in driver.boxes)
            {
                Scenes.Gameplay.DrawOnce.Masked(sprites[0], box.squarePosition, box.sortSeed + 1);
            }
        }
        ReserveEngine();
    }
}
