namespace Tumbletrail.Game;

/// <summary>The attribution SDK's stand-in: it records the custom user id it is given, for this run.</summary>
public sealed class Attribution
{
    public string customerUserId { get; private set; } = "";

    public void setCustomerUserId(string id) => customerUserId = id ?? "";

    public static Attribution current => AdMediation.runtime.GetService(static _ => new Attribution());
}
