using GetawayGrid.Engine;

namespace GetawayGrid.Game.Ads;

/// <summary>
/// The publisher's SDK object as the game sees it: every operation is a method called by name
/// with an argument list. Nothing comes back; what the SDK did arrives later as a message to the
/// listener object it was given.
/// </summary>
public interface IAdSdk
{
    void Call(string method, params object?[] args);
}

/// <summary>
/// Where the ad bridge finds the SDK on the platform the game runs on: the host an ad is shown
/// over, and the SDK object behind its class's static getter. A world with no platform has no
/// SDK at all, and every SDK operation returns at once. A platform whose host or SDK object holds
/// something to let go of implements <see cref="IDisposable"/> on it; the bridge disposes of both
/// after each call, the SDK object first.
/// </summary>
public abstract class AdPlatform
{
    /// <summary>The SDK's class and its static getter, as the publisher names them.</summary>
    public const string SdkClass = "com.korvane.ad.ADManager";
    public const string SdkGetter = "getInstance";

    /// <summary>What ads are shown over (on a phone, the app's current activity); fetched afresh for each call.</summary>
    public abstract object CurrentActivity(World world);

    /// <summary>The SDK object, as <see cref="SdkClass"/>'s <see cref="SdkGetter"/> hands it out.</summary>
    public abstract IAdSdk GetInstance(World world);

    /// <summary>Whether a rewarded video would be shown if asked for; the reward button is hidden when not.</summary>
    public virtual bool OffersRewardedVideo(World world) => true;

    private sealed class Choice(AdPlatform? platform)
    {
        public readonly AdPlatform? Platform = platform;
    }

    /// <summary>
    /// The platform of this world: the one set with <see cref="Use"/>, or else the desktop's own
    /// stand-in, since this build runs on the desktop. Null when the world was told to have none.
    /// </summary>
    public static AdPlatform? For(World world)
    {
        var choice = world.Slot<Choice>();
        if (choice == null)
        {
            choice = new Choice(new SponsorBreakPlatform());
            world.SetSlot(choice);
        }
        return choice.Platform;
    }

    /// <summary>Puts <paramref name="platform"/> (null: none) behind this world's ad bridge.</summary>
    public static void Use(World world, AdPlatform? platform) => world.SetSlot(new Choice(platform));
}
