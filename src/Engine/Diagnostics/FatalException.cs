namespace ParkingGame.Engine;

/// <summary>
/// An error the game can't go on from. The guards that keep one faulty component, routine, handler or ad load
/// from stopping the game let it through, so it reaches the host, which writes a crash report and stops without
/// committing the frame it broke off.
/// </summary>
public class FatalException : Exception
{
    public FatalException(string message) : base(message) { }
    public FatalException(string message, Exception inner) : base(message, inner) { }
}
