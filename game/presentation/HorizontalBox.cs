/// <summary>Fits its own rectangle's width to the preferred width of the other layout elements on its object.</summary>
public class HorizontalBox : FittingBox
{
    protected override int FittedAxis => 0;
}
