using Tumbletrail.Tests;

namespace Tumbletrail.Game.Tests;

/// <summary>
/// Base of game tests: the shared runtime test base. Each new runtime puts the game's statics back to a first launch;
/// what the tests set up for every run goes in after that.
/// </summary>
public abstract class GameTest : RuntimeTest
{
    protected GameTest() : base(ConfigureRun) { }

    private static void ConfigureRun()
    {
        // Asking the publisher's library for the id would start it (and its daily report) in every test.
        EventsManager.customUserId = static () => "test-user";
        AdsManager.customUserID = static () => "test-user";
        // The screens' texts as the design gives them: a machine with a Chinese locale, unless a test says otherwise.
        Language.systemLanguage = static () => Language.CHINESE;
    }
}
