namespace Framebeat.Engine.UI;

/// <summary>The dialog facility as the game calls it; it forwards to the shown engine's <see cref="DialogLayer"/>.</summary>
public static class NativeDialog
{
    public static void SetLabels(string confirm, string cancel, string close) => DialogLayer.current.SetLabels(confirm, cancel, close);

    public static void ShowChoice(string title, string message, Action<bool>? callback) => DialogLayer.current.ShowChoice(title, message, callback);

    public static void ShowMessage(string title, string message, Action<bool>? callback) => DialogLayer.current.ShowMessage(title, message, callback);
}
