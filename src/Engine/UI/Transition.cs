namespace Framebeat.Engine.UI;

public enum Transition
{
    None = 0,
    ColorTint = 1,
}
