using System.Numerics;

namespace Tavrel.Engine.Desktop;

internal enum WindowEventKind : byte { ButtonDown, ButtonUp, KeyDown, KeyUp }

/// <summary>
/// One press or release as the window system reported it: a mouse button or a key (in Raylib's key numbers),
/// the modifiers held with it and, for buttons, the window pixel (top-left origin) the pointer was at.
/// </summary>
internal readonly record struct WindowEvent(WindowEventKind Kind, int Code, KeyModifiers Modifiers, Vector2 Window);
