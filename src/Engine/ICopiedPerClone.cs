namespace StuntDrive.Engine;

/// <summary>
/// A field value that belongs to one component (a button's handler list): a copy of the object gets its own
/// copy of it instead of sharing the original's, so adding a handler to a copy leaves the template alone.
/// </summary>
internal interface ICopiedPerClone
{
    object CopyForClone();
}
