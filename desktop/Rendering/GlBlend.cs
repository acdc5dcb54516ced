namespace Tavrel.Engine.Desktop.Rendering;

/// <summary>The OpenGL blend factors and equation the pictures drawn into targets are blended with.</summary>
internal static class GlBlend
{
    public const int Zero = 0, One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, Add = 0x8006;
}
