using Framebeat.Engine.MonoGame;
using Framebeat.Engine.MonoGame.Audio;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;
using Microsoft.Xna.Framework.Graphics;

namespace Framebeat.BaselineWindow;

/// <summary>
/// A trivial MonoGame loop with the game's window and device settings, the yardstick the game's memory
/// is measured against: a 1280×720 window (HiDef, depth-stencil back buffer, no vertical sync, variable
/// time step) cleared every frame and one sprite drawn on it (so the graphics driver has made what any
/// drawing needs), and a 48 kHz stereo stream kept playing silence on OpenAL with the game's OpenAL
/// configuration. Runs for the seconds given (default 10) and exits; 0 exits once the first frame has been presented,
/// for start-up times. A second argument limits the frame rate the way the game's window does (<see cref="FramePacer"/>),
/// for the processor time of a capped loop; without it the loop is uncapped.
/// </summary>
internal sealed class BaselineGame : Game
{
    private readonly double seconds;
    private readonly int frameRate;
    private readonly FramePacer pacer = new();
    private int framesDrawn;
    private readonly byte[] silence = new byte[MonoGameAudioDevice.DefaultBlockFrames * 2 * sizeof(short)];
    private DynamicSoundEffectInstance? sound;
    private SpriteBatch? batch;
    private Texture2D? sprite;

    private BaselineGame(double seconds, int frameRate)
    {
        this.seconds = seconds;
        this.frameRate = frameRate;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        Window.Title = "Framebeat baseline";
    }

    protected override void Initialize()
    {
        base.Initialize();
        batch = new SpriteBatch(GraphicsDevice);
        sprite = new Texture2D(GraphicsDevice, 64, 64);
        var white = new Color[64 * 64];
        Array.Fill(white, Color.White);
        sprite.SetData(white);
        OpenAlConfig.Apply(MonoGameAudioDevice.DefaultBlockFrames, MonoGameAudioDevice.OpenAlPeriods);
        sound = new DynamicSoundEffectInstance(48000, AudioChannels.Stereo);
        sound.BufferNeeded += (_, _) =>
        {
            while (sound.PendingBufferCount < MonoGameAudioDevice.DefaultQueuedBlocks)
            {
                sound.SubmitBuffer(silence);
            }
        };
        sound.Play();
    }

    protected override void Update(GameTime gameTime)
    {
        if (framesDrawn > 0 && gameTime.TotalGameTime.TotalSeconds >= seconds)
        {
            Exit();
        }
        pacer.Wait(frameRate);

        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        batch!.Begin();
        batch.Draw(sprite, new Rectangle(608, 328, 64, 64), Color.White);
        batch.End();
        framesDrawn++;
        base.Draw(gameTime);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            sound?.Dispose();
            sprite?.Dispose();
            batch?.Dispose();
        }

        base.Dispose(disposing);
    }

    private static void Main(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out double s) ? s : 10;
        int frameRate = args.Length > 1 && int.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out int f) ? f : 0;
        using var game = new BaselineGame(seconds, frameRate);
        game.Run();
    }
}
