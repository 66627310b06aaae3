using Aftermath.Engine;
using LumoxSDK;
using LumoxSDK.LumoLoggingFeature;

/// <summary>
/// The consent scene's protocol component: registers itself with the core before its first frame and, once consent
/// is settled, loads the level the game stored under "current_scene".
/// </summary>
public class LumoxUserConsentPopup : MonoBehaviour, ConsentLawProtocol
{
    public const string CurrentSceneKey = "current_scene";

    protected override void Start()
    {
        var core = LumoxSDKCore.Instance;
        if (core is null)
        {
            LumoLog.Log("Can't SetProtocol : LumoxSDKCore is null", LumoLogLevel.ERROR);
            return;
        }
        core.SetProtocol(this);
    }

    public void ConsentLawAccepted()
    {
        int stored = PlayerPrefs.GetInt(CurrentSceneKey, 1);
        int count = SceneManager.sceneCountInBuildSettings;
        int level = stored;
        if (level < 1 || level >= count)
        {
            if (count < 2)
            {
                LumoLog.Log("Can't load the game : the build holds no level scene", LumoLogLevel.ERROR);
                return;
            }
            LumoLog.Log("Stored scene " + stored + " is not a level of this build; loading level 1", LumoLogLevel.WARNING);
            level = 1;
        }
        SceneManager.LoadScene(level);
    }
}
