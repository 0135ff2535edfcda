[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: TestFramework("Zephrane.Tests.ScratchFolderFramework", "Zephrane.Game.Tests")]
