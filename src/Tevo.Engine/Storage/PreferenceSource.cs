/*
 * Tells apart three origins: none, the file and a backup.
 */
namespace Tevo.Engine.Storage;

public enum PreferenceSource { None, File, Backup }
