namespace Scooper.Ads.Network;

// What the ad network answers, one interface per kind of answer. The network calls these on its own thread.

public interface IInitListener
{
    void initSuccess();
    void initFail(string msg);
}
