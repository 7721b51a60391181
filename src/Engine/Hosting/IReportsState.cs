using System.Text.Json;

namespace ParkingGame.Engine;

/// <summary>
/// A component that adds its own fields to a followed object's entry in the headless report (a traffic car's
/// speed and brake lamps, for example). It writes plain properties into the object being written.
/// </summary>
public interface IReportsState
{
    void WriteState(Utf8JsonWriter writer);
}
