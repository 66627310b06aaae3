/// <summary>How a law's popups report the user's answer: the module map (edited in place) and the overall status.</summary>
public delegate void ConsentsUpdatedCallback(OrderedDictionary<string, bool> consents, ConsentData.Status status);
