using System.Numerics;
using Framebeat.Engine.Rendering;
using UtilityCode.ObjectPool;
using UtilityCode.Singleton;

namespace Manager;

/// <summary>Plays hit effects from a pool of 4 that grows to the peak number alive at once.</summary>
public class HitEffectManager : SceneSingleton<HitEffectManager>
{
    /// <summary>Seconds an effect stays out.</summary>
    public const float LifeTime = 0.6f;

    public ObjectPoolQueue<Controller.HitEffectController>? hitEffect;

    protected override void OnAwake()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }
        var template = AssetManager.Instance?.hitEffect;
        if (template is not null)
        {
            hitEffect = new ObjectPoolQueue<Controller.HitEffectController>(template, 4, transform);
        }
    }

    public void PlayHitEffect(Vector2 position, Quaternion rotation, Color color) => Play(position, rotation, color);

    /// <summary>One effect at the position, along the rotation, in the colour, given back after 0.6 s of game time.</summary>
    public void Play(Vector2 position, Quaternion rotation, Color color)
    {
        if (hitEffect is null)
        {
            return;
        }
        var effect = hitEffect.PrepareObject();
        effect.transform.SetPositionAndRotation(new Vector3(position.X, position.Y, 0), rotation);
        float s = ValueManager.Instance.hitEffectScale;
        effect.transform.localScale = new Vector3(s, s, s);
        effect.spriteRenderer.color = color;
        effect.Begin(hitEffect, LifeTime);
    }

    /// <summary>Effects idle in the pool.</summary>
    public int PooledCount => hitEffect?.PoolLength ?? 0;
}
