namespace Tumbletrail.Game;

/// <summary>Install source networks. Only <see cref="SOCIAL"/> (a social network's ad platform) is reported.</summary>
public enum Network
{
    SOCIAL = 1,
    VIDEO = 2,
    SEARCH = 3,
    DISPLAY = 4,
    REWARDED = 5,
    PLAYABLE = 6,
    OFFERWALL = 7,
    CROSS_PROMO = 8,
    INFLUENCER = 9,
    EMAIL = 10,
    PUSH = 11,
    STORE_FEATURE = 12,
    ORGANIC = 13,
}
