using System.Collections;
using System.Globalization;
using System.Text.Json;
using Aftermath.Engine;
using LumoxSDK.LumoLoggingFeature;

namespace LumoxSDK.IPGeolocation;

/// <summary>
/// Asks the geolocation service which data-processing law applies at the user's address and reports the law
/// record or an error text, on the main thread. The service's scheme and host are settings; the path is always "/iploc/".
/// </summary>
public class IPGeolocationRequest : MonoBehaviour
{
    public const string EndpointPath = "/iploc/";

    /// <summary>Scheme and host (and port) of the geolocation service; empty when none is configured.</summary>
    public string serviceUrl = "";

    /// <summary>Time limit of the request in seconds (the web client counts whole seconds, at least one).</summary>
    public float timeoutSeconds = 10f;

    public int maxBodyBytes = 4096;

    public void GeolocateUser(RequestCompletion completion, RequestFailure failure)
    {
        LumoLog.Log("IP Geolocation request start...", LumoLogLevel.INFOS);
        if (!TryBuildEndpoint(serviceUrl, out var endpoint, out var problem))
        {
            Fail(failure, problem);
            return;
        }
        StartCoroutine(RequestRoutine(endpoint, completion, failure));
    }

    /// <summary>The endpoint on the configured service: only the scheme, host and port of the setting are used.</summary>
    internal static bool TryBuildEndpoint(string? service, out Uri endpoint, out string problem)
    {
        endpoint = null!;
        if (string.IsNullOrWhiteSpace(service))
        {
            problem = "no geolocation service address is configured";
            return false;
        }
        if (!Uri.TryCreate(service.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            problem = "the geolocation service address '" + service + "' is not an http or https address";
            return false;
        }
        endpoint = new Uri(uri.GetLeftPart(UriPartial.Authority) + EndpointPath);
        problem = "";
        return true;
    }

    private IEnumerator RequestRoutine(Uri endpoint, RequestCompletion completion, RequestFailure failure)
    {
        var request = WebRequest.Get(endpoint.AbsoluteUri);
        request.chunkedTransfer = false;
        request.timeout = Math.Max(1, (int)MathF.Ceiling(timeoutSeconds));
        yield return request.SendWebRequest();
        if (request.result != WebRequestResult.Success)
        {
            Fail(failure, request.error ?? request.result.ToString());
            yield break;
        }
        string body = request.text ?? "";
        if (System.Text.Encoding.UTF8.GetByteCount(body) > maxBodyBytes)
        {
            Fail(failure, "the answer's body is larger than " + maxBodyBytes + " bytes");
            yield break;
        }
        if (!TryParseLaw(body, out var record, out var problem))
        {
            Fail(failure, problem);
            yield break;
        }
        LumoLog.Log("IP Geolocation request succeed with law: " + record.law, LumoLogLevel.INFOS);
        completion(record);
    }

    /// <summary>The body must be a JSON object; its "law" member, when present and not null, must be a string.</summary>
    internal static bool TryParseLaw(string body, out IPLocApplicableLaw record, out string problem)
    {
        record = new IPLocApplicableLaw();
        problem = "";
        try
        {
            using var document = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 16 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the answer is a JSON " + root.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture) + ", not an object";
                return false;
            }
            if (root.TryGetProperty("law", out var law) && law.ValueKind != JsonValueKind.Null)
            {
                if (law.ValueKind != JsonValueKind.String)
                {
                    problem = "the answer's law is not a string";
                    return false;
                }
                record.law = law.GetString();
            }
            return true;
        }
        catch (JsonException e)
        {
            problem = "the answer is not JSON: " + e.Message;
            return false;
        }
    }

    private static void Fail(RequestFailure failure, string error)
    {
        LumoLog.Log("IP Geolocation request failed: " + error, LumoLogLevel.INFOS);
        failure(error);
    }
}
