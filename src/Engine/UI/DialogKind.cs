namespace Framebeat.Engine.UI;

public enum DialogKind
{
    /// <summary>Two buttons, confirm and cancel; the callback receives true for confirm.</summary>
    Choice = 0,
    /// <summary>One button, close; the callback receives true.</summary>
    Message = 1,
}
