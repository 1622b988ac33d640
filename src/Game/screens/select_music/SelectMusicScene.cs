using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Animation;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.UI;
using Scenes.PublicScripts;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.SelectMusic;

/// <summary>Builds the "SelectMusic" scene. For now a placeholder screen with the screen protocol; the song list comes next.</summary>
public static class SelectMusicScene
{
    public const string SceneName = "SelectMusic";

    public static void Register() => SceneManager.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var root = GameObject.Create<RectTransform>("SelectMusic Canvas");
        root.AddComponent<Framebeat.Engine.UI.Canvas>();
        var group = root.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = ScreenAnimation.Fade(SceneName, 0.4f, 0.4f);
        var label = GameObject.Create<RectTransform>("Title", root.transform);
        var rect = (RectTransform)label.transform;
        rect.anchorMin = new Vector2(0.5f, 0.5f);
        rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(1200f, 120f);
        var text = label.AddComponent<Text>();
        text.text = "选择歌曲";
        text.fontSize = 72f;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        text.raycastTarget = false;
        root.AddComponent<UIManager>().animator = animator;
    }
}
