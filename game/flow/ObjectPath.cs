using Aftermath.Engine;

/// <summary>Objects named by "ROOT/CHILD/...": a root object's name, then the path below it.</summary>
public static class ObjectPath
{
    /// <summary>Where the publisher's SDK keeps its Privacy control.</summary>
    public const string PublisherPrivacy = "LumoxSDK/PrivacyCanvas/Privacy";

    public static Transform? Find(string path)
    {
        int slash = path.IndexOf('/');
        var root = GameObject.Find(slash < 0 ? path : path[..slash]);
        if (root == null) return null;
        return slash < 0 ? root.transform : root.transform.Find(path[(slash + 1)..]);
    }
}
