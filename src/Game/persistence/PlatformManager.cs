using Framebeat.Engine;
using Framebeat.Engine.Configuration;
using UtilityCode;
using UtilityCode.Singleton;

namespace Manager;

/// <summary>
/// Chooses the folder that holds the archive file, the device-info file and the user-info file, once,
/// when its object wakes. Lives on a kept object for the whole run.
/// </summary>
/// <remarks>
/// Every path is the plain concatenation folder + file name. On the desktop the folder is the configured
/// <see cref="currentPlatformDataPath"/> when it is set, otherwise the engine's persistent-data folder; the
/// chosen folder always ends with a directory separator and is created when missing.
/// Members left null before the object wakes are taken from configuration: the two folders from
/// Config/PlatformManager.json, the three file names from the archive configuration (Config/archive.json).
/// </remarks>
[NoWarmUp]
public class PlatformManager : SceneSingleton<PlatformManager>
{

    public string currentPlatformDataPath = null!;
    public string androidDataPath = null!;
    public string archive = null!;
    public string deviceInfo = null!;
    public string userInfo = null!;

    public string AndroidArchiveDataPath => androidDataPath + archive;

    public string IPhoneArchiveDataPath => Application.persistentDataPath + archive;

    public string CurrentArchiveDataPath => currentPlatformDataPath + archive;

    public string AndroidDeviceInfoDataPath => androidDataPath + deviceInfo;

    public string IPhoneDeviceInfoDataPath => Application.persistentDataPath + deviceInfo;

    public string CurrentDeviceInfoDataPath => currentPlatformDataPath + deviceInfo;

    public string AndroidUserInfoDataPath => androidDataPath + userInfo;

    public string IPhoneUserInfoDataPath => Application.persistentDataPath + userInfo;

    public string CurrentUserInfoDataPath => currentPlatformDataPath + userInfo;

    protected override void OnAwake()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        DontDestroyOnLoad(gameObject);
        ApplyConfiguration();
        currentPlatformDataPath = ChooseDataFolder(currentPlatformDataPath);
    }

    /// <summary>
    /// The folder of this run for a configured value: the configured folder when set, else the engine's
    /// persistent-data folder; with a trailing separator, created when missing (a failure is logged).
    /// </summary>
    public static string ChooseDataFolder(string? configured)
    {
        var folder = string.IsNullOrEmpty(configured) ? Application.persistentDataPath : configured;
        if (!Path.EndsInDirectorySeparator(folder))
        {
            folder += Path.DirectorySeparatorChar;
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"The data folder {folder} cannot be created: {PathFault.Of(folder, folder: true) ?? e.Message}. The archive cannot be saved there.");
        }

        return folder;
    }

    private void ApplyConfiguration()
    {
        if (currentPlatformDataPath is null || androidDataPath is null)
        {
            var folders = Config.Load<PlatformManagerConfig>();
            currentPlatformDataPath ??= folders.currentPlatformDataPath;
            androidDataPath ??= folders.androidDataPath;
        }

        if (archive is null || deviceInfo is null || userInfo is null)
        {
            try
            {
                var names = ArchiveConfig.Load();
                archive ??= names.archive;
                deviceInfo ??= names.deviceInfo;
                userInfo ??= names.userInfo;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Debug.LogError($"The save file names cannot be read: {e.Message}");
                archive ??= string.Empty;
                deviceInfo ??= string.Empty;
                userInfo ??= string.Empty;
            }
        }
    }
}
