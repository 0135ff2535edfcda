using System.Runtime.ExceptionServices;
using System.Security.Cryptography;
using Drom.Backend;
using Drom.Main;
using Drom.SaveLoad;
using Newtonsoft.Json;
using Vellmar.Serialization.Encrypt;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.SaveGame;

public sealed class SaveFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zephrane-save-").FullName;
    private readonly HeadlessHost _host = new();
    private SaveDataRepository _repository = null!;
    private SaveLoadManager _manager = null!;
    private int _nextUserId = 100;

    public SaveFileTests()
    {
        try
        {
            Restart();
        }
        catch
        {
            // One failing set-up must not leave its engine current for every later test.
            Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string SavePath => Path.Combine(_folder, "slot7.sav");

    /// <summary>A new scene with a new manager and repository over the same folder, as after a restart.</summary>
    private void Restart(Action<SaveDataRepository>? configure = null)
    {
        _host.LoadScene("Save", scene =>
        {
            var services = scene.CreateObject("Services");
            services.AddComponent<Vellmar.Serialization.JsonSerializer>();
            services.AddComponent<RfcEncryption>();
            _repository = services.Add<SaveDataRepository>(r =>
            {
                r.Folder = _folder;
                configure?.Invoke(r);
            });
            _manager = services.AddComponent<SaveLoadManager>();
            _manager.UserIdRequest = () => Task.FromResult((true, new HTTPCreateUserIdResponse { id = (_nextUserId++).ToString() }));
            _manager.ViewModelCreatedSource = () => true;
        });
    }

    private SaveData Start()
    {
        Completed(_manager.InitializeAsync());
        return _manager.RawSaveData!;
    }

    // The fakes answer at once, so the steps complete without frames.
    private static void Completed(Task task)
    {
        Assert.True(task.IsCompleted);
        if (task.IsFaulted) ExceptionDispatchInfo.Throw(task.Exception!.InnerException!);
    }

    [Fact]
    public void AProfileSurvivesARestartThroughTheEncipheredFile()
    {
        var first = Start();
        Assert.True(File.Exists(SavePath));
        first.UserId = 4711;
        first.CurrencySaveData.Credits = 250;
        _manager.SaveWithoutTutorialCheck();

        var text = File.ReadAllText(SavePath);
        Assert.DoesNotContain("userId", text);
        Assert.Contains("\"userId\": 4711", new RfcEncryption().Decrypt(text, "slot7.sav"));

        Restart();
        var second = Start();
        Assert.NotSame(first, second);
        Assert.Equal((4711, 250), (second.UserId, second.CurrencySaveData.Credits));
    }

    [Fact]
    public void SavingKeepsTheGoodOldFileAsBackupAndLeavesNoTemporaryFile()
    {
        var save = Start();
        save.UserId = 1;
        _manager.SaveWithoutTutorialCheck();
        save.UserId = 2;
        _manager.SaveWithoutTutorialCheck();
        Assert.False(File.Exists(SavePath + ".tmp"));
        Assert.Equal(1, Assert.Single(_repository.Deserialize(File.ReadAllText(SavePath + ".bak"))).UserId);
        Assert.Equal(2, Assert.Single(_repository.Deserialize(File.ReadAllText(SavePath))).UserId);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("empty")]
    [InlineData("foreign type")]
    public void AnUnreadableFileIsCopiedAsideAndTheBackupIsLoaded(string damage)
    {
        var save = Start();
        save.UserId = 10;
        _manager.SaveWithoutTutorialCheck();
        save.UserId = 11;
        _manager.SaveWithoutTutorialCheck();
        Damage(damage);
        var damaged = File.ReadAllBytes(SavePath);

        Restart();
        var loaded = Start();
        Assert.Equal(10, loaded.UserId);
        Assert.True(_repository.LoadedFromBackup);
        Assert.Equal(damaged, File.ReadAllBytes(_repository.DamagedCopyPath!));

        // The next save must not push the good backup out with the damaged file.
        loaded.UserId = 12;
        _manager.SaveWithoutTutorialCheck();
        Assert.Equal(10, Assert.Single(_repository.Deserialize(File.ReadAllText(SavePath + ".bak"))).UserId);
        Restart();
        Assert.Equal(12, Start().UserId);
    }

    [Fact]
    public void AGoneFileFallsBackToTheBackup()
    {
        var save = Start();
        save.UserId = 20;
        _manager.SaveWithoutTutorialCheck();
        save.UserId = 21;
        _manager.SaveWithoutTutorialCheck();
        File.Delete(SavePath);

        Restart();
        Assert.Equal(20, Start().UserId);
        Assert.True(_repository.LoadedFromBackup);
    }

    [Fact]
    public void WhenNothingLoadsTheRetryStartsAFreshProfileAndKeepsTheDamagedFile()
    {
        Start();
        File.WriteAllText(SavePath, File.ReadAllText(SavePath)[..100]);
        var damaged = File.ReadAllBytes(SavePath);

        Restart();
        var error = Assert.Throws<DamagedSaveException>(() => Start());
        Assert.IsAssignableFrom<RecoverableGameLoadException>(error);
        Assert.True(error.RetryStartsFreshProfile);
        Assert.Null(_manager.RawSaveData);
        Assert.Equal(damaged, File.ReadAllBytes(error.KeptAt));
        Assert.Equal(damaged, File.ReadAllBytes(SavePath));

        Completed(_manager.RetryInitializeAsync());
        Assert.True(_manager.IsRepositoryLoadFinsihed);
        var fresh = _manager.RawSaveData!.UserId;
        Assert.Equal(_nextUserId - 1, fresh);
        Assert.Equal(damaged, File.ReadAllBytes(error.KeptAt));
        Restart();
        Assert.Equal(fresh, Start().UserId);
    }

    /// <summary>A file that reads but holds no whole profile, or that is too large to read.</summary>
    [Theory]
    [InlineData("empty list")]
    [InlineData("null profile")]
    [InlineData("null ship")]
    [InlineData("too large")]
    public void AFileWithoutAWholeProfileIsDamagedLikeAnUnreadableOne(string damage)
    {
        var save = Start();
        save.UserId = 10;
        _manager.SaveWithoutTutorialCheck();
        save.UserId = 11;
        _manager.SaveWithoutTutorialCheck();
        var cap = new FileInfo(SavePath).Length + 100;
        WriteCrafted(damage);
        var damaged = File.ReadAllBytes(SavePath);

        Restart(r => r.MaxFileBytes = cap);
        _host.ClearLog();
        var loaded = Start();
        Assert.Equal(10, loaded.UserId);
        Assert.True(_repository.LoadedFromBackup);
        Assert.NotEqual(SavePath, _repository.DamagedCopyPath);
        Assert.Equal(damaged, File.ReadAllBytes(_repository.DamagedCopyPath!));
        Assert.Contains(_host.LogMessages(LogType.Error), m => m.Contains(_repository.DamagedCopyPath!, StringComparison.Ordinal));

        loaded.UserId = 12;
        _manager.SaveWithoutTutorialCheck();
        Assert.Equal(10, Assert.Single(_repository.Deserialize(File.ReadAllText(SavePath + ".bak"))).UserId);
    }

    [Fact]
    public void AnEmptyListWithoutBackupIsKeptAsideAndSurvivesTheNewProfile()
    {
        Start();
        WriteCrafted("empty list");
        var damaged = File.ReadAllBytes(SavePath);

        Restart();
        var error = Assert.Throws<DamagedSaveException>(() => Start());
        Assert.NotEqual(SavePath, error.KeptAt);
        Assert.Contains(error.KeptAt, error.Message);
        Assert.Equal(damaged, File.ReadAllBytes(error.KeptAt));

        Completed(_manager.RetryInitializeAsync());
        _manager.SaveWithoutTutorialCheck();
        _manager.SaveWithoutTutorialCheck();
        Assert.Equal(damaged, File.ReadAllBytes(error.KeptAt));
    }

    [Fact]
    public void EachDistinctDamagedFileIsCopiedOnce()
    {
        Start();
        File.WriteAllText(SavePath, "damaged once");
        for (var start = 0; start < 3; start++)
        {
            Restart();
            Assert.Throws<DamagedSaveException>(() => Start());
        }
        Assert.Single(DamagedCopies("slot7.sav"));

        File.WriteAllText(SavePath, "damaged otherwise");
        Restart();
        Assert.Throws<DamagedSaveException>(() => Start());
        Assert.Equal(2, DamagedCopies("slot7.sav").Length);
    }

    /// <summary>An unreadable backup is named in the error and kept aside, alone or behind an unreadable file.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnUnreadableBackupIsKeptAsideAndNoSavePushesItOut(bool fileToo)
    {
        var save = Start();
        _manager.SaveWithoutTutorialCheck();
        save.UserId = 30;
        _manager.SaveWithoutTutorialCheck();
        File.WriteAllText(SavePath + ".bak", "damaged backup");
        if (fileToo) File.WriteAllText(SavePath, "damaged file");
        else File.Delete(SavePath);

        Restart();
        var error = Assert.Throws<DamagedSaveException>(() => Start());
        var backupCopy = Assert.Single(DamagedCopies("slot7.sav.bak"));
        Assert.Equal("damaged backup", File.ReadAllText(backupCopy));
        if (!fileToo) Assert.Equal(backupCopy, error.KeptAt);
        else Assert.Equal("damaged file", File.ReadAllText(error.KeptAt));

        Completed(_manager.RetryInitializeAsync());
        _manager.SaveWithoutTutorialCheck();
        _manager.SaveWithoutTutorialCheck();
        Assert.Equal("damaged backup", File.ReadAllText(backupCopy));
        Assert.Equal(_manager.RawSaveData!.UserId, Assert.Single(_repository.Deserialize(File.ReadAllText(SavePath + ".bak"))).UserId);
    }

    [Fact]
    public void OnAFullDiskSavesFailSafelyAreReportedOnceAndLeaveNoTemporaryFile()
    {
        var save = Start();
        save.UserId = 40;
        _manager.SaveWithoutTutorialCheck();
        var before = File.ReadAllBytes(SavePath);
        _repository.OpenTemporary = path => new Zephrane.Tests.FullDiskStream(new FileStream(path, FileMode.Create, FileAccess.Write));
        _manager.TutorialStepSource = () => Drom.Tutorial.TutorialStep.Completed;
        save.UserId = 41;
        _host.ClearLog();

        Assert.Throws<IOException>(() => _manager.SaveWithoutTutorialCheck());
        for (var i = 0; i < 3; i++) _manager.SaveAfterTutorialCheck();

        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.False(File.Exists(SavePath + ".tmp"));
        var report = Assert.Single(_host.LogMessages(LogType.Exception));
        Assert.Contains(Zephrane.Tests.FullDiskStream.Message, report);

        // Once there is room again the next save works.
        _repository.OpenTemporary = path => new FileStream(path, FileMode.Create, FileAccess.Write);
        _manager.SaveAfterTutorialCheck();
        Restart();
        Assert.Equal(41, Start().UserId);
    }

    [Fact]
    public void WithoutRoomForACopyTheDamagedFileIsMovedAsideAndTheNewProfileLeavesItAlone()
    {
        Start();
        File.WriteAllText(SavePath, "damaged, and the disk is full");
        Restart(r => r.CopyFile = (_, to) =>
        {
            File.WriteAllText(to, "");
            throw new IOException(Zephrane.Tests.FullDiskStream.Message);
        });

        var error = Assert.Throws<DamagedSaveException>(() => Start());
        Assert.Equal("damaged, and the disk is full", File.ReadAllText(error.KeptAt));
        Completed(_manager.RetryInitializeAsync());
        _manager.SaveWithoutTutorialCheck();
        Assert.Equal("damaged, and the disk is full", File.ReadAllText(error.KeptAt));
        Assert.Equal(_manager.RawSaveData!.UserId, Assert.Single(_repository.Deserialize(File.ReadAllText(SavePath))).UserId);
    }

    private string[] DamagedCopies(string name) => Directory.GetFiles(_folder, name + ".damaged-*");

    /// <summary>Replaces the save file by one that deciphers but holds no whole profile (or is only too large).</summary>
    private void WriteCrafted(string kind)
    {
        var cipher = new RfcEncryption();
        if (kind == "too large")
        {
            // Base64 readers skip blanks: only the size says no.
            File.AppendAllText(SavePath, new string(' ', 200));
            return;
        }
        var profile = new SaveData { UserId = 99 };
        profile.FleetSaveData.CurrentFleet.Add(null!);
        List<SaveData?> records = kind switch
        {
            "empty list" => [],
            "null profile" => [null],
            _ => [profile],
        };
        File.WriteAllText(SavePath, cipher.Encrypt(new Vellmar.Serialization.JsonSerializer().Serialize(records), "slot7.sav"));
    }

    private void Damage(string kind)
    {
        switch (kind)
        {
            case "truncated":
                var text = File.ReadAllText(SavePath);
                File.WriteAllText(SavePath, text[..(text.Length / 2)]);
                break;
            case "empty":
                File.WriteAllText(SavePath, "");
                break;
            default:
                var plain = new RfcEncryption().Decrypt(File.ReadAllText(SavePath), "slot7.sav")
                    .Replace("Drom.SaveLoad.RatingSaveData, Zephrane.Game", "System.IO.FileInfo, System.IO.FileSystem");
                File.WriteAllText(SavePath, new RfcEncryption().Encrypt(plain, "slot7.sav"));
                break;
        }
    }

    [Fact]
    public void AFileWithoutElementsLoadsEmptyAndTheRepositoryKeepsItsRecordsOnFailure()
    {
        _repository.useEncryption = false;
        File.WriteAllText(SavePath, "{\"$id\": \"1\", \"$type\": \"System.Collections.Generic.List`1[[Drom.SaveLoad.SaveData, Zephrane.Game]], System.Private.CoreLib\", \"$values\": []}");
        _repository.Load();
        Assert.False(_repository.HasData);
        Assert.Null(_repository.First(_ => true));

        var kept = new SaveData();
        _repository.Add(kept);
        File.WriteAllText(SavePath, "not json");
        Assert.ThrowsAny<JsonException>(() => _repository.Load());
        Assert.Same(kept, _repository.First(_ => true));
    }

    [Fact]
    public void TheNameIsThePathAndThePassPhraseAndPlainFilesAreIndentedJson()
    {
        var save = new SaveData { UserId = 3 };
        _repository.Add(save);
        _repository.Save();

        _repository.fileName = "other.sav";
        Assert.False(_repository.IsAvailable());
        File.Copy(SavePath, Path.Combine(_folder, "other.sav"));
        // A wrong phrase nearly always fails the padding check; about once in 256 the padding passes by chance
        // and the reader fails on the garbage instead.
        var wrongPhrase = Assert.ThrowsAny<Exception>(() => _repository.Load());
        Assert.True(wrongPhrase is CryptographicException or JsonException, wrongPhrase.ToString());

        _repository.fileName = "slot7.sav";
        _repository.useEncryption = false;
        Assert.ThrowsAny<JsonException>(() => _repository.Deserialize(File.ReadAllText(SavePath)));
        var plain = _repository.Serialize();
        Assert.StartsWith("{\n  \"$id\": \"1\",", plain.ReplaceLineEndings("\n"));
        _repository.useEncryption = true;
        Assert.ThrowsAny<Exception>(() => _repository.Deserialize(plain));

        Assert.Equal(3, Assert.Single(_repository.Deserialize(_repository.Serialize())).UserId);
        _repository.Clear();
        _repository.Add(save);
        Assert.Same(save, _repository.First(_ => true));
    }

    [Theory]
    [InlineData("../escape.sav")]
    [InlineData("/tmp/abs.sav")]
    [InlineData("")]
    public void TheFileNameCannotLeaveTheDataFolder(string name)
    {
        _repository.fileName = name;
        Assert.Throws<InvalidOperationException>(() => _repository.FilePath());
    }

    [Fact]
    public void AMissingFileIsNamedInTheError()
    {
        var error = Assert.Throws<FileNotFoundException>(() => _repository.Load());
        Assert.Equal("[Drom.SaveLoad.SaveDataRepository] Load => No File At " + SavePath, error.Message);
    }
}
