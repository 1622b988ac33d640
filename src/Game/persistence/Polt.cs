namespace Data.ArchiveData;

/// <summary>A record without members, kept in the archive as an empty object.</summary>
public class Polt
{
}
