using System.Numerics;
using Framebeat.Engine.Rendering;
using UtilityCode.ObjectPool;

namespace Controller;

/// <summary>A box ripple: a square outline that grows by one box size per second and fades out in one second.</summary>
public class RippleController : TimedPoolObject<RippleController>
{
    public SpriteRenderer[] texture = new SpriteRenderer[4];
    public int textureLength = -1;
    public Color currentColor = new(0, 0, 0, 0.5f);

    public int TextureLength => textureLength < 0 ? textureLength = texture.Length : textureLength;

    /// <summary>Sized to a box of the given scale, its edges as thick as the box's frame.</summary>
    public RippleController Init(float currentScaleX, float currentScaleY)
    {
        transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        transform.localScale = Vector3.One;
        currentColor = currentColor with { a = 0.5f };
        float f = Manager.ValueManager.Instance.boxFineness;
        var h = new Vector3(2f - f / currentScaleX, f / currentScaleY, 1);
        var v = new Vector3(f / currentScaleY + 2f, f / currentScaleX, 1);
        for (int i = 0; i < TextureLength; i++)
        {
            texture[i].transform.localScale = i < 2 ? h : v;
            texture[i].color = currentColor;
        }
        return this;
    }

    /// <summary>Returns the ripple to <paramref name="pool"/> after <paramref name="seconds"/> of game time.</summary>
    public void ReturnAfter(ObjectPoolQueue<RippleController> pool, float seconds) => Begin(pool, seconds);

    protected override void Tick(float deltaTime)
    {
        var s = transform.localScale;
        transform.localScale = new Vector3(s.X + deltaTime, s.Y + deltaTime, 1);
        currentColor = currentColor with { a = currentColor.a - deltaTime * 0.5f };
        for (int i = 0; i < TextureLength; i++)
        {
            texture[i].color = currentColor;
        }
    }
}
