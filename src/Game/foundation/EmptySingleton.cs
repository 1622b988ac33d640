namespace UtilityCode.Singleton;

/// <summary>One instance of a plain type, made with its parameterless constructor when the type is first used.</summary>
public abstract class EmptySingleton<T> where T : new()
{
    public static T Instance { get; } = new T();
}
