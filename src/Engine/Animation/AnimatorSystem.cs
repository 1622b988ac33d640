namespace Framebeat.Engine.Animation;

/// <summary>Advances every enabled animator once per frame, after LateUpdate.</summary>
public sealed class AnimatorSystem
{
    private readonly List<Animator?> animators = new();
    private int holes;

    internal AnimatorSystem()
    {
    }

    public int Count => animators.Count - holes;

    internal void Add(Animator a)
    {
        if (a.animatorSlot >= 0)
        {
            return;
        }
        a.animatorSlot = animators.Count;
        animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        if (a.animatorSlot < 0)
        {
            return;
        }
        animators[a.animatorSlot] = null;
        a.animatorSlot = -1;
        holes++;
    }

    internal void Run(float deltaTime)
    {
        int count = animators.Count;
        for (int i = 0; i < count; i++)
        {
            var a = animators[i];
            if (a is null)
            {
                continue;
            }
            try
            {
                a.Advance(deltaTime);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        if (holes > 0)
        {
            int w = 0;
            for (int r = 0; r < animators.Count; r++)
            {
                var a = animators[r];
                if (a is null)
                {
                    continue;
                }
                animators[w] = a;
                a.animatorSlot = w++;
            }
            animators.RemoveRange(w, animators.Count - w);
            holes = 0;
        }
    }
}
