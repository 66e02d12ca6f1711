/*
 * Checks that the static Prefs class passes reads and writes to whichever store is assigned to
 * Prefs.Store, by installing a file store, writing through the facade and reading back through a
 * second store on the same folder.
 */
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.Prefs;

/// <summary>Prefs.Store is one static for the whole process, so these run alone.</summary>
[CollectionDefinition(nameof(PrefsFacadeTests), DisableParallelization = true)]
public class PrefsFacadeCollection { }

[Collection(nameof(PrefsFacadeTests))]
public class PrefsFacadeTests
{
    [Fact]
    public void The_facade_reads_and_writes_whatever_store_the_host_installed()
    {
        // Kept for the finally block. The name is written in full because a bare Prefs here means
        // the enclosing namespace.
        var before = Skyvault.Engine.Prefs.Store;
        Assert.NotNull(before);
        using var folder = new TempFolder();
        try
        {
            using (var file = PreferenceStore.OpenFolder(folder.Path))
            {
                Skyvault.Engine.Prefs.Store = file;
                Assert.Equal(1, Skyvault.Engine.Prefs.GetInt("UnlockedLevels", 1));
                Skyvault.Engine.Prefs.SetInt("UnlockedLevels", 3);
                Skyvault.Engine.Prefs.SetFloat("Volume", 0.25f);
                Skyvault.Engine.Prefs.SetString("NeedTutorial", "Yes");
                Assert.True(Skyvault.Engine.Prefs.HasKey("NeedTutorial"));
                // The facade keeps the store's rule that an int does not read as a string.
                Assert.Equal("", Skyvault.Engine.Prefs.GetString("UnlockedLevels"));
            }
            using var reopened = PreferenceStore.OpenFolder(folder.Path);
            Skyvault.Engine.Prefs.Store = reopened;
            Assert.Equal(3, Skyvault.Engine.Prefs.GetInt("UnlockedLevels"));
            Assert.Equal(0.25f, Skyvault.Engine.Prefs.GetFloat("Volume"));
            Assert.Equal("Yes", Skyvault.Engine.Prefs.GetString("NeedTutorial", "No"));
            Assert.Throws<ArgumentNullException>(() => Skyvault.Engine.Prefs.Store = null!);
        }
        finally
        {
            // Both file stores are already disposed here, so leaving one installed would make
            // later Prefs calls in this process throw.
            Skyvault.Engine.Prefs.Store = before;
        }
    }
}
