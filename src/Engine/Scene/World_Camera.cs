using Fireworks.Engine.Rendering;

namespace Fireworks.Engine.Scene;

public sealed partial class World
{
    /// <summary>
    /// The camera the world is seen and heard through, for the renderer, the audio listener and the
    /// game alike: the first camera, in scene order, whose object is active and tagged
    /// <see cref="Camera.MainCameraTag"/>; null when there is none.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in All<Camera>())
                if (camera.SceneObject.ActiveInHierarchy && camera.SceneObject.Tag == Camera.MainCameraTag) return camera;
            return null;
        }
    }
}
