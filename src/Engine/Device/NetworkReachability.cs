namespace Quillo.Engine.Device;

// How the device can reach the internet, in the three kinds a phone tells apart.
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
