namespace Aftermath.Engine;

/// <summary>One graphic in drawing order, with what the canvas groups above it make of it.</summary>
public readonly record struct UIDrawItem(Graphic Graphic, Canvas Canvas, float Alpha, bool BlocksRaycasts, bool Interactable);
