using Framebeat.Engine;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.SceneManagement;
using Persistent.Canvas;

namespace Framebeat.Game.Tests.Play;

public class PersistentCanvasTests
{
    [Fact]
    public void EntranceAndExitActivateTheLayersAndSetTheirParameters()
    {
        using var host = new HeadlessHost();
        var (background, account) = PersistentCanvas.Create();
        host.Step();

        background.SetActivate2False();
        account.SetActivate2False();
        background.PlayEntrance();
        account.PlayComingOut();

        Assert.True(background.gameObject.activeSelf);
        Assert.True(account.gameObject.activeSelf);
        Assert.True(background.animator!.GetBool("Entrance"));
        Assert.False(background.animator.GetBool("ComingOut"));
        Assert.False(account.animator!.GetBool("Entrance"));
        Assert.True(account.animator.GetBool("ComingOut"));

        account.ResetState();
        Assert.True(account.animator.GetBool("Entrance"));

        background.SetBackground2False();
        Assert.Equal(new Color(1f, 1f, 1f, 1f / 255f), background.background!.color);
        account.SetAlpha2Zero();
        Assert.Equal(0f, account.canvasGroup!.alpha);
    }

    [Fact]
    public void ThePictureIsDimmedByThePlayersBackgroundSettingAndResetStatePlaysTheEntranceAgain()
    {
        using var run = new ScreenHarness();
        run.StartRunWideObjects(a => a.archiveData.settings.backgroundLuminance = 0.3f);
        var background = Background.Instance;

        background.MirrorBackground = Sprite.Create(new Texture2D("cp", 16, 9));
        Assert.Equal(new Color(0f, 0f, 0f, 0.3f), background.dark!.color);
        Assert.True(background.mirrorBackground!.enabled);
        // Without a picture the layer shows none (not a white block); the dimming follows the setting still.
        run.Persistent!.Archive.archiveData.settings.backgroundLuminance = 0.8f;
        background.MirrorBackground = null;
        Assert.False(background.mirrorBackground.enabled);
        Assert.Equal(0.8f, background.dark.color.a);

        background.PlayComingOut();
        background.SetActivate2False();
        background.ResetState();
        Assert.True(background.gameObject.activeSelf);
        Assert.Equal((true, false), (background.animator!.GetBool("Entrance"), background.animator.GetBool("ComingOut")));
    }

    [Fact]
    public void TheLayersSurviveSceneLoadsAndASecondCopyRemovesItself()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("Other", _ => new GameObject("copy").AddComponent<Background>());
        var (background, _) = PersistentCanvas.Create();
        host.Step();

        SceneManager.LoadScene("Other");
        host.Step(2);

        Assert.True(Framebeat.Engine.Object.Alive(background));
        Assert.Same(background, Background.Instance);
        Assert.Null(GameObject.Find("copy"));
    }
}
