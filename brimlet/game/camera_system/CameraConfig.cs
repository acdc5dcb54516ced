namespace Tavrel.Brimlet.CameraSystem;

/// <summary>The orthographic size of the gameplay camera for one distance.</summary>
[Serializable]
public struct CameraConfig
{
    public CameraDistance CameraType;
    public float OrthoCamSize;

    public CameraConfig(CameraDistance cameraType, float orthoCamSize)
    {
        CameraType = cameraType;
        OrthoCamSize = orthoCamSize;
    }
}
