using Tumbletrail.Tests;

namespace Tumbletrail.Game.Tests;

/// <summary>
/// Base of game tests: the shared runtime test base. Each new runtime puts the game's statics back to a first launch;
/// the test's own user id goes in after that.
/// </summary>
public abstract class GameTest : RuntimeTest
{
    protected GameTest() : base(UseTestUserId) { }

    // Asking the publisher's library for the id would start it (and its daily report) in every test.
    private static void UseTestUserId()
    {
        EventsManager.customUserId = static () => "test-user";
        AdsManager.customUserID = static () => "test-user";
    }
}
