using System.Numerics;
using Framebeat.Engine.Rendering;

namespace Controller;

/// <summary>The hit effect: a tinted picture with its animation (a bright core, a widening ring and four sparks that fade).</summary>
public class HitEffectController : TimedPoolObject<HitEffectController>
{
    public SpriteRenderer spriteRenderer = null!;

    /// <summary>The animated parts: ring, core, sparks; their colour follows <see cref="spriteRenderer"/>.</summary>
    public SpriteRenderer[] animated = [];

    private Color tint = Color.white;

    protected override void OnBegin()
    {
        tint = spriteRenderer.color;
        Animate(0f);
    }

    protected override void Tick(float deltaTime) => Animate(Age);

    private void Animate(float age)
    {
        float p = Math.Clamp(age / Manager.HitEffectManager.LifeTime, 0f, 1f);
        float ease = 1f - (1f - p) * (1f - p) * (1f - p);
        var c = tint;
        spriteRenderer.transform.localScale = new Vector3(0.55f + 0.75f * ease, 0.55f + 0.75f * ease, 1);
        spriteRenderer.color = c with { a = c.a * (1f - p * p) };
        for (int i = 0; i < animated.Length; i++)
        {
            var r = animated[i];
            float fade = 1f - p;
            if (i == 0)
            {
                float k = 0.5f + 0.25f * (1f - ease);
                r.transform.localScale = new Vector3(k, k, 1);
                r.color = new Color(1, 1, 1, fade * fade);
            }
            else
            {
                float dist = 0.25f + 0.75f * ease;
                var dir = SparkDirection(i);
                r.transform.localPosition = new Vector3(dir.X * dist, dir.Y * dist, 0);
                r.color = c with { a = fade };
            }
        }
    }

    private static Vector2 SparkDirection(int i) => (i & 3) switch
    {
        1 => new Vector2(0.7071f, 0.7071f),
        2 => new Vector2(-0.7071f, 0.7071f),
        3 => new Vector2(-0.7071f, -0.7071f),
        _ => new Vector2(0.7071f, -0.7071f),
    };
}
