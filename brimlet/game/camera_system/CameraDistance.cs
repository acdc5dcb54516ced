namespace Tavrel.Brimlet.CameraSystem;

/// <summary>How far the gameplay camera frames a stage.</summary>
public enum CameraDistance
{
    NEAR = 0,
    MIDDLE = 1,
    FAR = 2,
}
