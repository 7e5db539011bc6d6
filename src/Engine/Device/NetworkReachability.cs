/*
 * Classifies the first non-loopback network interface found up.
 */
namespace Rollway.Engine;

public enum NetworkReachability
{
    /// <summary>
    /// Also the result when listing interfaces fails.
    /// </summary>
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
