/// <summary>Fits its own rectangle's height to the preferred height of the other layout elements on its object.</summary>
public class VerticalBox : FittingBox
{
    protected override int FittedAxis => 1;
}
