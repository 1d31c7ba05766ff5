namespace Tumbletrail.Game;

/// <summary>What a rewarded video grants: the label and amount configured for the ad unit.</summary>
public readonly record struct AdReward(string label, int amount);
