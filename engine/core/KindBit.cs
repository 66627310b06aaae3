namespace Aftermath.Engine;

/// <summary>The <see cref="KindBits"/> bit of <typeparamref name="T"/>, looked up once per kind asked for.</summary>
internal static class KindBit<T>
{
    public static readonly ulong Value = KindBits.BitOf(typeof(T));
}
