namespace Pebblegrove.Engine.Platform;

/// <summary>Opens a web page outside the game. Only http and https are opened; false when refused or failed.</summary>
public interface ILinkOpener
{
    bool Open(string url);
}
