using System.Collections;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.Tasks;
using Framebeat.Engine.UI;

namespace Scenes.Profile;

/// <summary>Shows what a camera renders into its texture in an image, once the camera has a target texture (waiting, harmlessly, until it has).</summary>
public class GetRenderTexture : Behaviour
{
    public Camera? m_camera;
    public RawImage? rawImage;

    protected override void Start() => StartCoroutine(Bridge());

    private IEnumerator Bridge()
    {
        yield return new WaitUntil(() => m_camera is not null && m_camera.targetTexture is not null);
        if (rawImage is not null)
        {
            rawImage.texture = m_camera!.targetTexture;
        }
    }
}
