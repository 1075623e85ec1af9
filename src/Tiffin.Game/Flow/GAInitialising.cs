using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>The answers a tracking-authorisation request can give.</summary>
public enum TrackingAuthorizationStatus
{
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}

/// <summary>
/// Initialises the analytics client before its first frame. Only a phone that asks the player for
/// tracking permission waits for the answer; whatever the answer, the (local) client starts.
/// </summary>
public sealed class GAInitialising : Behaviour
{
    protected override void Start()
    {
        // The desktop build has no tracking-permission dialog: initialise at once.
        Runtime.Analytics.Initialize();
    }

    /// <summary>The listener of the permission request; every outcome initialises the client.</summary>
    public void OnTrackingAuthorization(TrackingAuthorizationStatus status) => Runtime.Analytics.Initialize();
}
