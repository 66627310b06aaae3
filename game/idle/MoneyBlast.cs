using System.Numerics;
using Aftermath.Engine;

namespace IdleFramework;

/// <summary>
/// The money burst over a character that has just sold something: a coin particle burst and a "+price" text that
/// grows, rises and fades, always turned to read towards the camera.
/// </summary>
public sealed class MoneyBlast : MonoBehaviour
{
    private const string CoinIcon = " <sprite index=0>";

    public Text? moneyFxText;
    public ParticleSystem? coinParticles;
    private Sequence moneyFxSequence;
    private bool sequenceBuilt;
    private GameObject? lookAtTarget;
    private Transform? facedCamera;
    private int facedCameraVersion;
    private int facedVersion;

    protected override void Awake()
    {
        var camera = Camera.main;
        lookAtTarget = camera != null ? camera.gameObject : null;
        if (moneyFxText != null) moneyFxText.transform.localScale = Vector3.Zero;
    }

    /// <summary>Plays the burst for one sale of <paramref name="product"/>; a burst still running is cut off.</summary>
    public void Activate(ProductController product)
    {
        float price = product.GetCurrentPrice();
        if (coinParticles != null) coinParticles.Play();
        var text = moneyFxText;
        if (text == null) return;
        text.text = "+" + Extensions.FormatCoins(price) + CoinIcon;
        if (!sequenceBuilt)
        {
            // The tweens take their start values when they first run, so they must find the text at its rest pose.
            ResetText(text);
            moneyFxSequence = BuildSequence(text);
            sequenceBuilt = true;
        }
        moneyFxSequence.Restart();
    }

    private static Sequence BuildSequence(Text text)
    {
        var t = text.transform;
        return Tweens.Sequence()
            .InsertCallback(0f, text, static label => ResetText(label))
            .Insert(0f, text.TweenFade(1f, 0f))
            .Insert(0f, t.TweenScale(1f, 1f).SetEase(Ease.OutQuad))
            .Insert(0f, t.TweenLocalMoveY(1.2f, 1f).SetEase(Ease.OutQuad))
            .Insert(0.8f, text.TweenFade(0f, 0.8f).SetEase(Ease.OutQuad))
            .SetAutoKill(false)
            .SetLink(text);
    }

    private static void ResetText(Text text)
    {
        var t = text.transform;
        t.localPosition = Vector3.Zero;
        t.localScale = Vector3.Zero;
    }

    protected override void LateUpdate()
    {
        var target = lookAtTarget;
        if (target == null) return;
        var camera = target.transform;
        var own = transform;
        // The facing depends only on where the burst and the camera stand and how the camera is turned: while neither
        // moved since the last turn, the burst already faces the camera.
        if (ReferenceEquals(camera, facedCamera) && camera.version == facedCameraVersion && own.version == facedVersion) return;
        var forward = own.position - camera.position;
        if (forward.LengthSquared() < 1e-12f) return;
        own.rotation = MathQ.LookRotation(forward, camera.up);
        facedCamera = camera;
        facedCameraVersion = camera.version;
        facedVersion = own.version;
    }
}
