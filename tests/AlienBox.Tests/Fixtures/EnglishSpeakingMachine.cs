using System.Runtime.CompilerServices;

namespace AlienBox.Tests.Fixtures;

/// <summary>
/// The tests read the game's English words (the consent screen, the corner, the pages), and a first launch
/// takes the computer's language: on a computer set to German they would meet German. So the test run
/// names no language (the C locale: the game falls back to English, and the tools it starts keep a locale
/// every machine has), for its own games and for the programs it starts; the tests of the language a computer
/// speaks give the locale variables they mean to test themselves.
/// </summary>
internal static class EnglishSpeakingMachine
{
    [ModuleInitializer]
    internal static void SpeakEnglish()
    {
        Environment.SetEnvironmentVariable("LC_ALL", "C.UTF-8");
        Environment.SetEnvironmentVariable("LC_MESSAGES", null);
    }
}
