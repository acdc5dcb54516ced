namespace Tavrel.Engine;

/// <summary>Modifier keys held as a key went down (Ctrl+Z is Z with <see cref="Control"/>).</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
}
