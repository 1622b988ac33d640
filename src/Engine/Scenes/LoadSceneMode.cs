namespace Framebeat.Engine.SceneManagement;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>Unload every loaded scene (objects kept with DontDestroyOnLoad stay), then load.</summary>
    Single = 0,
    /// <summary>Load beside the loaded scenes.</summary>
    Additive = 1,
}
