namespace Library.Import;

/// <summary>An input that cannot be imported; the message names the file and what is wrong with it, in words for the player.</summary>
public sealed class ImportException : Exception
{
    public ImportException()
    {
    }

    public ImportException(string message)
        : base(message)
    {
    }

    public ImportException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
