namespace Aftermath.Engine;

/// <summary>Where content sits inside a rectangle: rows from top to bottom, columns from left to right.</summary>
public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

public enum FontStyle
{
    Normal = 0,
    Bold = 1,
}

/// <summary>Whether a label breaks its lines at word boundaries to fit its rectangle's width.</summary>
public enum HorizontalWrapMode
{
    Overflow = 0,
    Wrap = 1,
}
