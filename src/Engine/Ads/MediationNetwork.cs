namespace AlienBox.Engine;

/// <summary>An entry of the facility's list of configured networks: its identity and its adapter.</summary>
public sealed class MediationNetwork
{
    public SupportedAdvertisers adNetwork { get; }
    public AdAdapter adapter { get; }
    internal MediationNetwork(SupportedAdvertisers n, AdAdapter a) { adNetwork = n; adapter = a; }
}
