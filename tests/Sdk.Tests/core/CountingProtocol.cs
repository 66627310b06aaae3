/*
 * Counts consent acceptances, so tests can assert how often processing ran.
 */
using LumoxSDK;

namespace Sdk.Tests.core;

public sealed class CountingProtocol : ConsentLawProtocol
{
    public int Accepted;

    public void ConsentLawAccepted() => Accepted++;
}
