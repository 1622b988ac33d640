namespace Framebeat.Engine.UI;

/// <summary>
/// The objects of the dialog layer's view: its root (a canvas that the layer keeps across scenes and shows while a
/// dialog is open), the title and message labels and the three buttons with their labels. The layer builds a plain one;
/// a game may build its own (<see cref="DialogLayer.ViewFactory"/>).
/// </summary>
public sealed class DialogView
{
    public required GameObject root;
    public required Text title;
    public required Text message;
    public required Button confirm;
    public required Button cancel;
    public required Button close;
    public required Text confirmLabel;
    public required Text cancelLabel;
    public required Text closeLabel;
}
