namespace StuntBike.Engine.Services;

/// <summary>
/// An update of the remote settings has completed: whether the values came from the server (false: from the
/// cache or the shipped defaults), whether they differ from the ones before, and the server's response code
/// (0 when no server answered).
/// </summary>
public delegate void RemoteSettingsUpdatedHandler(bool wasUpdatedFromServer, bool settingsChanged, int serverResponse);
