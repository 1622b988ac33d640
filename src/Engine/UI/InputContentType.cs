namespace Framebeat.Engine.UI;

/// <summary>What an <see cref="InputField"/> accepts.</summary>
public enum InputContentType
{
    Standard = 0,
    /// <summary>Digits, and a minus sign first.</summary>
    IntegerNumber = 1,
    /// <summary>Letters and digits.</summary>
    Alphanumeric = 2,
}
