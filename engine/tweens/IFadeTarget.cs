namespace Aftermath.Engine;

/// <summary>Something with an opacity a fade tween can drive (canvas groups, text labels).</summary>
public interface IFadeTarget
{
    float alpha { get; set; }
}
