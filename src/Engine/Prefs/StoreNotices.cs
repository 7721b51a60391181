/*
 * Pairs translation keys with the English texts shown when saved progress can't be read, restored
 * or written. Nothing is composed here: the texts are templates whose names in braces are left to
 * be filled, and some are fragments that go into the slots of a whole sentence. Static fields are
 * set in textual order, so the list at the end must stay below the wordings it names, or it would
 * hold unset entries. A new wording has to be added to that list by hand, or the language check
 * passes over it.
 */
namespace ParkingGame.Engine;

/// <summary>
/// What the player is told about the saved progress, with the keys the game's languages translate it by.
/// {what} is one of the Loss wordings, {kept} one of the Kept wordings (each begins with a blank, as it follows
/// a sentence) or nothing; {reason} is the system's own error text or one of the Reason wordings.
/// </summary>
public static class StoreNotices
{
    public static readonly NoticeWording FileInTheWay = new("notice.store.fileinway",
        "Progress can't be saved: {file} is a file, and the game keeps its progress in a folder there. Move or rename that file, or start the game with --data-dir set to another folder. Until then this session's progress is lost when the game ends.");
    public static readonly NoticeWording AnotherCopy = new("notice.store.anothercopy",
        "Another copy of the game is already running with the progress in {dir}. This copy shows the saved progress, but what you do in it is kept in memory only and is lost when it ends: close it and play in the other copy to keep your progress.");
    /// <summary>
    /// Unlike AnotherCopy, this doesn't claim that a second copy is running, just that it can't be
    /// ruled out. {file} stands twice, so filling must replace both places.
    /// </summary>
    public static readonly NoticeWording LockRefused = new("notice.store.lockrefused",
        "The lock file {file} can't be taken ({reason}), so this copy of the game can't make sure that no other copy writes the progress in {dir}. It shows the saved progress, but what you do in it is kept in memory only and is lost when it ends: make {file} writable or remove it, then start the game again.");
    public static readonly NoticeWording CantSave = new("notice.store.cantsave",
        "Progress can't be saved in {dir} ({reason}). The game goes on; progress of this session will be lost when it ends.");
    /// <summary>
    /// Reasons have no closing full stop because they land inside brackets: in CantSave this one
    /// gives "Progress can't be saved in {dir} ({file} is read-only; make it writable, then start
    /// the game again)."
    /// </summary>
    public static readonly NoticeWording ReasonReadOnly = new("notice.store.reason.readonly",
        "{file} is read-only; make it writable, then start the game again");
    public static readonly NoticeWording ReasonDiskFull = new("notice.store.reason.diskfull",
        "the disk is full; free some space");
    public static readonly NoticeWording ReasonFolder = new("notice.store.reason.folder",
        "the folder refuses writes; make it writable, or start the game with --data-dir set to another folder");
    /// <summary>
    /// Promises further tries, where CantSave tells the player that the session's progress will be
    /// lost; use it just where saving is in fact tried again.
    /// </summary>
    public static readonly NoticeWording CommitFailed = new("notice.store.commitfailed",
        "Progress can't be saved right now ({reason}). The game goes on and keeps trying; progress of this session is kept in memory until then.");

    /// <summary>
    /// Loss wordings end without a full stop because the sentence runs on: with NoBackup this one
    /// reads "Your saved progress file was missing and there was no backup, so ...".
    /// </summary>
    public static readonly NoticeWording LossMissing = new("notice.store.loss.missing", "Your saved progress file was missing");
    public static readonly NoticeWording LossDamaged = new("notice.store.loss.damaged", "Your saved progress was damaged");
    public static readonly NoticeWording LossEmpty = new("notice.store.loss.empty", "Your saved progress file was empty");
    /// <summary>
    /// Takes for granted that a backup exists, so it would contradict itself inside NoBackup.
    /// </summary>
    public static readonly NoticeWording LossEntries = new("notice.store.loss.entries", "Your saved progress had lost entries that its backup still holds");
    /// <summary>
    /// Brings its own {db} and {dir} into the sentence it is put in, so those need filling as well
    /// as {what}.
    /// </summary>
    public static readonly NoticeWording LossFolder = new("notice.store.loss.folder", "{db} in {dir} was a folder, not the game's progress file");

    public static readonly NoticeWording KeptLog = new("notice.store.kept.log", " Its leftover log was kept as {file}.");
    public static readonly NoticeWording KeptDamaged = new("notice.store.kept.damaged", " The damaged file was kept as {file}.");
    public static readonly NoticeWording KeptEmpty = new("notice.store.kept.empty", " The empty file was kept as {file}.");
    public static readonly NoticeWording KeptFolder = new("notice.store.kept.folder", " The folder was renamed {file}; look inside in case it holds files of yours.");

    public static readonly NoticeWording NoBackup = new("notice.store.nobackup",
        "{what} and there was no backup, so the game starts with new progress.{kept}");
    /// <summary>
    /// Says in one piece what LossFolder, NoBackup and KeptFolder would say together; joined, they
    /// would lack the comma after "progress file" that closes the aside.
    /// </summary>
    public static readonly NoticeWording FolderNoBackup = new("notice.store.folder.nobackup",
        "{db} in {dir} was a folder, not the game's progress file, and there was no backup, so the game starts with new progress. The folder was renamed {file}; look inside in case it holds files of yours.");
    /// <summary>
    /// For a folder that is still in place, unlike FolderNoBackup, where it has been renamed; it
    /// also speaks of a backup whose progress is shown.
    /// </summary>
    public static readonly NoticeWording FolderStuck = new("notice.store.folder.stuck",
        "Progress can't be saved: {db} is a folder, where the game keeps its progress file. Move or rename that folder (look inside first in case it holds files of yours). Until then the game shows the progress of its backup, and this session's progress is lost when the game ends.");
    public static readonly NoticeWording Restored = new("notice.store.restored",
        "{what} and has been restored from the backup made when a scene last loaded; anything since then is lost.{kept}");
    /// <summary>
    /// Separate from Restored because "was missing and has been restored" reads badly, and it makes
    /// no statement about later progress being lost.
    /// </summary>
    public static readonly NoticeWording RestoredMissing = new("notice.store.restored.missing",
        "{what}, so it was restored from the backup made when a scene last loaded.{kept}");
    public static readonly NoticeWording RestoreFailed = new("notice.store.restorefailed",
        "{what}, and the backup can't be put in its place ({reason}). The game shows the backup's progress, but this session's progress is lost when it ends; free some space and start the game again to restore it.{kept}");
    public static readonly NoticeWording BackupDamaged = new("notice.store.backupdamaged",
        "{what} and its backup was damaged, so the game starts with new progress. The damaged backup was kept as {backup}.");
    /// <summary>
    /// Here {file}, inside {kept}, names what was kept of the progress file and {backup} the kept
    /// backup, so the two names must stay distinct. BackupDamaged has no {kept} slot and can't
    /// report the former.
    /// </summary>
    public static readonly NoticeWording BackupDamagedToo = new("notice.store.backupdamaged.too",
        "{what} and its backup was damaged too, so the game starts with new progress.{kept} The damaged backup was kept as {backup}.");
    public static readonly NoticeWording UnusableShown = new("notice.store.unusable",
        "Some of your saved progress can't be read ({keys}), so it shows as 0 or as not yet done until the game saves it again. The progress file keeps what it holds.");
    /// <summary>
    /// Wraps another finished notice, which must end with its own full stop; "either" makes sense
    /// after one that already reports trouble with the progress.
    /// </summary>
    public static readonly NoticeWording NewCantBeSaved = new("notice.store.newcantbesaved",
        "{notice} New progress can't be saved either ({reason}); it will be lost when the game ends.");

    /// <summary>Every wording above, for the check that each language has them.</summary>
    public static readonly IReadOnlyList<NoticeWording> All = new[]
    {
        FileInTheWay, AnotherCopy, LockRefused, CantSave, ReasonReadOnly, ReasonDiskFull, ReasonFolder, CommitFailed,
        LossMissing, LossDamaged, LossEmpty, LossEntries, LossFolder, KeptLog, KeptDamaged, KeptEmpty, KeptFolder,
        NoBackup, FolderNoBackup, FolderStuck, Restored, RestoredMissing, RestoreFailed, BackupDamaged, BackupDamagedToo,
        NewCantBeSaved, UnusableShown,
    };
}
