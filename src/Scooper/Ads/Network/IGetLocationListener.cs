/*
 * Receives the location code that answers AdNetwork.GetUserLocation, delivered after that call
 * returns.
 */
namespace Scooper.Ads.Network;

public interface IGetLocationListener
{
    void didGetUserLocation(int location);
}
