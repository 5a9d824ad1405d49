namespace Tevo.Engine.Storage;

/// <summary>Points in an atomic write where a test can stop the process's work, as a crash would.</summary>
public enum AtomicWriteStage
{
    /// <summary>The new bytes are complete and flushed in the temporary file; nothing else has changed.</summary>
    TempWritten,
    /// <summary>The previous copy has been kept as the backup; the old file is still in place.</summary>
    BackupKept,
    /// <summary>The new file has replaced the old one.</summary>
    Replaced,
}
