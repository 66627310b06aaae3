namespace Aftermath.Engine;

/// <summary>
/// Draws the text on the same object with a border in <see cref="effectColor"/>, so it reads on light and dark
/// ground alike (a gold "+12" over a pale road or a dark roof). The border is <see cref="width"/> of the font size
/// wide, so a world-space label keeps its look at any distance.
/// </summary>
public sealed class Outline : UIBehaviour
{
    public Color effectColor = new(0.08f, 0.1f, 0.16f, 0.9f);
    public float width = 0.07f;
}
