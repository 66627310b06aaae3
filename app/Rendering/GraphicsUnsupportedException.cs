namespace Aftermath.App.Rendering;

/// <summary>The window opened, but its OpenGL lacks what the renderer needs; the message says what, in one line.</summary>
internal sealed class GraphicsUnsupportedException(string message) : Exception(message);
