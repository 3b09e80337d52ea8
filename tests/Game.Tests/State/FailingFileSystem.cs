using StuntDrive.Game.State;

namespace StuntDrive.Game.Tests.State;

/// <summary>
/// The disk, until the power goes: each byte written and each file operation spends one unit of the budget;
/// when it runs out the write stops mid-way and every later operation fails too, as after a crash.
/// </summary>
internal sealed class FailingFileSystem(long budget) : ISaveFileSystem
{
    private readonly DiskSaveFileSystem disk = DiskSaveFileSystem.Instance;

    public long Budget { get; private set; } = budget;
    public bool Dead { get; private set; }

    private void Spend()
    {
        if (Dead || Budget == 0) Die();
        Budget--;
    }

    private void Die()
    {
        Dead = true;
        throw new IOException("power lost");
    }

    public bool Exists(string path)
    {
        if (Dead) Die();
        return disk.Exists(path);
    }

    public Stream OpenRead(string path)
    {
        Spend();
        return disk.OpenRead(path);
    }

    public Stream Create(string path)
    {
        Spend();
        return new CutStream(this, disk.Create(path));
    }

    // The flush itself is not timed here: cutting the operations around it is what the test is about.
    public void FlushToDisk(Stream stream)
    {
        Spend();
        ((CutStream)stream).Inner.Flush();
    }

    public void Move(string source, string target)
    {
        Spend();
        disk.Move(source, target);
    }

    public void Delete(string path)
    {
        Spend();
        disk.Delete(path);
    }

    private sealed class CutStream(FailingFileSystem owner, Stream inner) : Stream
    {
        public Stream Inner => inner;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (owner.Dead) owner.Die();
            long allowed = Math.Min(count, owner.Budget);
            inner.Write(buffer, offset, (int)allowed);
            owner.Budget -= allowed;
            if (allowed < count)
            {
                inner.Flush();
                owner.Die();
            }
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
