using Framebeat.Engine;
using Framebeat.Engine.Animation;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.UI;
using Scenes.PublicScripts;

namespace Persistent.Canvas;

/// <summary>
/// The shared background layer of the persistent canvas: the current song's picture under a dimming overlay, with an
/// entrance and an exit. A copy made by a later scene removes itself and its object.
/// </summary>
public class Background : PersistentLayer<Background>
{
    public Image? mirrorBackground;
    public Image? dark;
    public Image? background;

    protected override void OnAwake()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }
        DontDestroyOnLoad(transform.root.gameObject);
    }

    protected override void Start()
    {
        if (GlobalData.Instance is null)
        {
            if (EngineRuntime.Current.Scenes.IsRegistered(SceneNames.Title))
            {
                SceneManager.LoadScene(SceneNames.Title, LoadSceneMode.Single);
            }
            else
            {
                Debug.LogError("Background: the run-wide objects are missing and there is no title scene to make them.");
            }
        }
    }

    protected override void OnDestroy()
    {
        // A copy made by a later scene leaves with its whole object; so does the layer itself.
        if (Object.Alive(gameObject))
        {
            Destroy(gameObject);
        }
    }

    /// <summary>Shows the song's picture and dims it by the player's background dimming.</summary>
    public Sprite? MirrorBackground
    {
        set
        {
            if (mirrorBackground is not null)
            {
                mirrorBackground.sprite = value;
                // Without a picture the image would be a white block.
                mirrorBackground.enabled = value is not null;
            }
            if (dark is not null && Manager.ArchiveManager.Instance?.archiveData?.settings is { } settings)
            {
                dark.color = new Color(0f, 0f, 0f, settings.backgroundLuminance);
            }
        }
    }

    /// <summary>Leaves the layer's own backdrop practically invisible (white, alpha 1/255).</summary>
    public void SetBackground2False()
    {
        if (background is not null)
        {
            background.color = new Color(1f, 1f, 1f, 0.003921569f);
        }
    }
}
