using Aftermath.Engine;
using Object = Aftermath.Engine.Object;

namespace Engine.Tests.core;

public class LifecycleTests
{
    private sealed class Recorder : MonoBehaviour
    {
        public static readonly List<string> Log = new();
        public string label = "";
        protected override void Awake() => Log.Add(label + ".Awake");
        protected override void OnEnable() => Log.Add(label + ".OnEnable");
        protected override void Start() => Log.Add(label + ".Start");
        protected override void Update() => Log.Add(label + ".Update");
        protected override void OnDisable() => Log.Add(label + ".OnDisable");
        protected override void OnDestroy() => Log.Add(label + ".OnDestroy");
    }

    [Fact]
    public void HooksRunInOrderAcrossFrames()
    {
        using var host = new HeadlessHost();
        Recorder.Log.Clear();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        host.Step();
        go.SetActive(false);
        Object.Destroy(go);
        host.Step();
        Assert.True(go == null);
        Assert.Equal(new[] { ".Awake", ".OnEnable", ".Start", ".Update", ".OnDisable", ".OnDestroy" }, Recorder.Log);
        Assert.False(r);
    }
}
