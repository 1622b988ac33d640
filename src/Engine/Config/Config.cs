namespace Framebeat.Engine.Configuration;

/// <summary>
/// The run's configuration: the files of the packaged <c>assets/Config/</c> with those of the data folder's
/// <c>Config/</c> over them (see <see cref="ConfigSource"/>), read once on first use. Every configured class names its
/// file with <see cref="ConfigSectionAttribute"/> and is read through <see cref="Load{T}()"/> (or, for a component
/// that holds its own values, <see cref="Apply(object)"/>).
/// </summary>
public static class Config
{
    private static readonly object Gate = new();
    private static ConfigSource? source;

    /// <summary>The files in use: those given to <see cref="Use"/>, else the packaged and data folders' ones.</summary>
    public static ConfigSource Source
    {
        get
        {
            lock (Gate)
            {
                return source ??= new ConfigSource(Path.Combine(Application.dataPath, "Config"), Path.Combine(Application.persistentDataPathIfExists, "Config"));
            }
        }
    }

    /// <summary>Reads from <paramref name="files"/> from now on; null reads the packaged and data folders again on next use.</summary>
    public static void Use(ConfigSource? files)
    {
        lock (Gate)
        {
            source = files;
        }
    }

    /// <summary>The section <typeparamref name="T"/> declares, read into a new <typeparamref name="T"/>.</summary>
    public static T Load<T>() where T : new() => Source.Load<T>();

    /// <summary>The section <paramref name="section"/> (one of those <typeparamref name="T"/> declares) read into a new <typeparamref name="T"/>.</summary>
    public static T Load<T>(string section) where T : new() => Source.Load<T>(section);

    /// <summary>Sets the members of <paramref name="target"/> from the section its class declares.</summary>
    public static void Apply(object target) => Source.Apply(target);

    /// <summary>Reads the sections of <paramref name="type"/> once ahead of their first use (see <see cref="ConfigSource.Prepare"/>).</summary>
    public static void Prepare(Type type) => Source.Prepare(type);
}
