using Framebeat.Engine;
using Manager;
using Scenes.PublicScripts;

namespace Scenes.Title;

/// <summary>
/// The privacy panel's Agree button. Agreement enables sign-in and the save archive and removes the panel. The archive
/// manager writes the device-information file when it is first enabled, so that file is the record of agreement: when
/// it exists the panel goes at once, before it is ever drawn.
/// </summary>
public class AgreeAndProceed : PublicButton
{
    /// <summary>The sign-in component, disabled until agreement.</summary>
    public TapTapLogin? tapTapLogin;

    /// <summary>The privacy-policy panel.</summary>
    public GameObject? privacyPolicy;

    /// <summary>The save-archive manager, disabled until agreement.</summary>
    public ArchiveManager? archiveManager;

    /// <summary>Shows the policy even when an earlier run agreed to it (the desktop's --scene Privacy).</summary>
    public bool alwaysAsk;

    protected override void OnStart()
    {
        var platform = PlatformManager.Instance;
        if (platform is null)
        {
            Debug.LogError("Privacy: there is no PlatformManager, so an earlier agreement cannot be found; the policy is shown.");
            return;
        }
        if (File.Exists(platform.CurrentDeviceInfoDataPath) && !alwaysAsk)
        {
            Continue();
        }
        else if (PathFault.Of(platform.CurrentDeviceInfoDataPath, folder: false) is { } fault)
        {
            Debug.LogError($"Privacy: the agreement to the policy cannot be kept: {fault}; the policy is shown again until it is removed.");
        }
        else
        {
            Debug.Log("privacy: first run, the policy is shown");
        }
    }

    protected override void OnPress()
    {
        Debug.Log("privacy: the player agreed to the policy");
        Continue();
    }

    /// <summary>Enables sign-in and the archive manager and removes the privacy-policy panel.</summary>
    public void Continue()
    {
        if (tapTapLogin is not null)
        {
            tapTapLogin.enabled = true;
        }
        if (archiveManager is not null)
        {
            archiveManager.enabled = true;
        }
        Application.mayKeepFiles = true;
        if (privacyPolicy is not null)
        {
            // Hidden now, destroyed at the end of the frame: it is never drawn once agreement is known.
            privacyPolicy.SetActive(false);
            Destroy(privacyPolicy);
        }
    }
}
