/*
 * Runs one routine that checks the location service once a second while it initializes, then logs
 * a single reading, a timeout or a failure; with location disabled by the user it ends without
 * logging.
 */
using System.Collections;
using System.Globalization;
using Hornbill.Engine.Core;
using Hornbill.Engine.Devices;
using Hornbill.Engine.Routines;

namespace Hornbill.App.Services;

/// <summary>Reads the device location once at first start, writes it to the log and stops the location service.</summary>
public class TestLocationService : Behaviour
{
    public const int MaxWaitSeconds = 20;

    public override void Start() => StartRoutine(ReadOnce());

    private IEnumerator ReadOnce()
    {
        var location = World.Devices.Location;
        if (!location.IsEnabledByUser) yield break;
        location.Start();
        int maxWait = MaxWaitSeconds;
        // Yielding between checks lets frames continue; a service that leaves Initializing after
        // three waits exits with maxWait at 17.
        while (location.Status == LocationServiceStatus.Initializing && maxWait > 0)
        {
            yield return Wait.Seconds(1);
            maxWait--;
        }
        if (maxWait < 1)
        {
            World.Log.Info("Timed out");
            yield break;
        }
        if (location.Status == LocationServiceStatus.Failed)
        {
            World.Log.Info("Unable to determine device location");
            yield break;
        }
        var data = location.LastData;
        World.Log.Info(string.Join(" ", "Location:", Number(data.Latitude), Number(data.Longitude), Number(data.Altitude),
            Number(data.HorizontalAccuracy), data.Timestamp.ToString(CultureInfo.InvariantCulture)));
        location.Stop();
    }

    /// <summary>
    /// The invariant culture keeps a dot as decimal separator, so 13.5 logs as "13.5" under any
    /// device language.
    /// </summary>
    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
