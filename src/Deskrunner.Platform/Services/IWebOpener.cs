namespace Deskrunner.Platform.Services;

/// <summary>Hands a web address to the desktop's browser; the caller never learns the outcome.</summary>
public interface IWebOpener
{
    void Open(string address);
}
