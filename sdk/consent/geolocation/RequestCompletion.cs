/*
 * Callbacks ending a geolocation request: a parsed record or error text.
 */
namespace LumoxSDK.IPGeolocation;

public delegate void RequestCompletion(IPLocApplicableLaw law);

public delegate void RequestFailure(string error);
