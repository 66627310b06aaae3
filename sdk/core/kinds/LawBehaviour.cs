namespace LumoxSDK;

/// <summary>The data-processing law given to a user who has none yet; the names match the stored law names.</summary>
public enum LawBehaviour
{
    DEFAULT = 0,
    GDPR = 1,
    CCPA = 2,
}
