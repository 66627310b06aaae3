using Aftermath.Engine;

/// <summary>Reads the GDPR agreement that earlier versions of the SDK kept in the preference store.</summary>
public static class OldVersionChecker
{
    public const string GdprAgreementKey = "sdkbundle_gdpr_agreement";

    public static bool WasGDPRCompliant() => PlayerPrefs.GetInt(GdprAgreementKey, 0) == 1;
}
