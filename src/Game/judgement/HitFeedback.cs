using System.Numerics;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Audio;
using Framebeat.Engine.Rendering;
using Persistent;
using UtilityCode.ObjectPool;
using UtilityCode.Singleton;

namespace Manager
{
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

    /// <summary>Plays the hit sound of a note kind, each on its own pooled player for 0.5 s.</summary>
    public class HitSoundManager : SceneSingleton<HitSoundManager>
    {
        /// <summary>Seconds a player is kept for one sound.</summary>
        public const float LifeTime = 0.5f;

        public ObjectPoolQueue<Controller.HitSoundController>? hitSounds;

        /// <summary>Clips by note kind (Tap 0 … FullFlickBlue 6).</summary>
        public AudioClip?[] sounds = new AudioClip?[7];

        private readonly bool enableHitSound = PlaySettings.Current.enableHitSound;

        public bool EnableHitSound => enableHitSound;

        /// <summary>Number of sounds started in this scene (for tests and diagnostics).</summary>
        public int PlayedCount { get; private set; }

        protected override void OnAwake()
        {
            if (!ReferenceEquals(Instance, this))
            {
                return;
            }
            var template = AssetManager.Instance?.hitSoundController;
            if (template is not null)
            {
                hitSounds = new ObjectPoolQueue<Controller.HitSoundController>(template, 0, transform);
            }
        }

        /// <summary>Fills the pool for the play's plan and makes room in the mixer for that many sounds at once.</summary>
        public void Prepare(Controller.PoolPlan plan)
        {
            if (hitSounds is null)
            {
                return;
            }
            plan.Fill(hitSounds, plan.HitSounds);
            AudioSettings.Mixer.ReserveVoices(plan.HitSounds);
        }

        public void PlayHitSound(NoteType noteType)
        {
            if (enableHitSound)
            {
                Play(noteType);
            }
        }

        private void Play(NoteType noteType)
        {
            if (hitSounds is null)
            {
                return;
            }
            int k = (int)noteType;
            var clip = (uint)k < (uint)sounds.Length ? sounds[k] : null;
            if (clip is null)
            {
                return;
            }
            var player = hitSounds.PrepareObject();
            player.SetClip(clip).Play();
            player.Begin(hitSounds, LifeTime);
            PlayedCount++;
        }
    }
}

namespace Controller
{
    /// <summary>
    /// A pooled object that gives itself back to its pool after a fixed time of game time. Used for the
    /// short-lived feedbacks so that a hit costs no allocation once the pools have grown.
    /// </summary>
    public abstract class TimedPoolObject<T> : Behaviour where T : TimedPoolObject<T>
    {
        private ObjectPoolQueue<T>? owner;
        private float returnAt;

        /// <summary>Seconds of game time since the object was taken.</summary>
        public float Age { get; private set; }

        /// <summary>Starts the object's time; it returns itself to <paramref name="pool"/> after <paramref name="lifeTime"/> seconds.</summary>
        public void Begin(ObjectPoolQueue<T> pool, float lifeTime)
        {
            owner = pool;
            Age = 0f;
            returnAt = Time.time + lifeTime;
            OnBegin();
        }

        protected virtual void OnBegin()
        {
        }

        protected virtual void Tick(float deltaTime)
        {
        }

        protected override void Update()
        {
            float dt = Time.deltaTime;
            Age += dt;
            Tick(dt);
            if (owner is not null && Time.time >= returnAt)
            {
                var pool = owner;
                owner = null;
                pool.ReturnObject((T)this);
            }
        }
    }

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

    /// <summary>One hit-sound player.</summary>
    public class HitSoundController : TimedPoolObject<HitSoundController>
    {
        public AudioSource hitSound = null!;

        /// <summary>The player's mixer voice is made with the copy, not by its first sound.</summary>
        protected override void Awake() => _ = hitSound.voiceHandle;

        /// <summary>Volume from the settings, then the clip.</summary>
        public HitSoundController SetClip(AudioClip clip)
        {
            hitSound.volume = PlaySettings.Current.hitSoundVolume;
            hitSound.clip = clip;
            return this;
        }

        public HitSoundController Play()
        {
            hitSound.Play();
            return this;
        }
    }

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
}
