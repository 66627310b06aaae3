namespace LumoxSDK;

/// <summary>A module that the consent feature tells whether it has the user's consent.</summary>
public abstract class ModuleWithConsent : ModuleTemplate
{
    public bool ConsentStatut { get; protected set; }

    public abstract void ConsentUpdate(bool status);
}
