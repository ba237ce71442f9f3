/*
 * Checks how a camera's torch is found and switched through Linux video device calls, with
 * FakeNode answering in place of the kernel. Find opens the node, queries the flash LED mode
 * control and its menu, and gives a torch only if the torch mode can be used; Set then writes the
 * mode and Dispose closes the node. FakeNode records queries, writes and open handles, so the
 * tests can also prove that nothing was written or left open. The last test makes real C library
 * calls and runs on Linux only.
 */
using Kestrivalon.Platform;
using static Kestrivalon.Platform.V4l2Torch;

namespace Kestrivalon.Tests.Platform;

public unsafe class V4l2TorchTests
{
    /// <summary>A camera node as the kernel answers for it: its flash LED mode control, if any, and what was written to it.</summary>
    public sealed class FakeNode : IDeviceIo
    {
        /// <summary>
        /// The defaults describe a camera with a working torch; a test changes only what it wants
        /// to break.
        /// </summary>
        public bool opens = true, control = true, torchentry = true, refuses;
        public uint type = V4L2_CTRL_TYPE_MENU, flags;
        public int maximum = V4L2_FLASH_LED_MODE_TORCH;
        public List<uint> asked { get; } = new();
        public List<(uint which, uint id, int value)> written { get; } = new();
        /// <summary>
        /// Goes up in Open and down in Close: above 0 means a leaked handle, below 0 one closed
        /// twice.
        /// </summary>
        public int openhandles;

        /// <summary>
        /// Like errno, it keeps the last failure; a call that succeeds does not clear it.
        /// </summary>
        public int error { get; private set; }

        public int Open(string path)
        {
            Assert.Equal("/dev/video0", path);
            if (!opens) return Fail(13);
            openhandles++;
            // Any number of 0 or more would do; Close and Ioctl insist on getting this same one
            // back.
            return 7;
        }

        public void Close(int handle)
        {
            Assert.Equal(7, handle);
            openhandles--;
        }

        public int Ioctl(int handle, uint request, void* arg)
        {
            Assert.Equal(7, handle);
            if (request == VIDIOC_QUERYCTRL)
            {
                // The argument is the caller's own structure, so the answer is written into it in
                // place, as the kernel does.
                var q = (v4l2_queryctrl*)arg;
                asked.Add(q->id);
                if (!control || q->id != V4L2_CID_FLASH_LED_MODE) return Fail(22);
                q->type = type;
                q->minimum = 0;
                q->maximum = maximum;
                q->step = 1;
                q->flags = flags;
                return 0;
            }
            if (request == VIDIOC_QUERYMENU)
            {
                var m = (v4l2_querymenu*)arg;
                // Any menu index is accepted except the torch one when torchentry is false, so a
                // driver can report a range that covers the torch and still lack the entry.
                return m->id == V4L2_CID_FLASH_LED_MODE && (m->index != V4L2_FLASH_LED_MODE_TORCH || torchentry) ? 0 : Fail(22);
            }
            if (request == VIDIOC_S_EXT_CTRLS)
            {
                var c = (v4l2_ext_controls*)arg;
                Assert.Equal(1u, c->count);
                // Recorded before the refusal is decided, so refused writes are in the list as
                // well.
                written.Add((c->which, c->controls[0].id, c->controls[0].value));
                return refuses ? Fail(16) : 0;
            }
            return Fail(25);
        }

        private int Fail(int errno)
        {
            error = errno;
            return -1;
        }
    }

    [Fact]
    public void Request_numbers_are_the_kernels()
    {
        // linux/videodev2.h on 64-bit Linux; a wrong structure size gives another number and the driver answers ENOTTY.
        Assert.Equal(0xC0445624u, VIDIOC_QUERYCTRL);
        Assert.Equal(0xC02C5625u, VIDIOC_QUERYMENU);
        Assert.Equal(0xC0205648u, VIDIOC_S_EXT_CTRLS);
        Assert.Equal(0x009C0901u, V4L2_CID_FLASH_LED_MODE);
    }

    [Fact]
    public void A_camera_with_a_flash_led_switches_it_between_torch_and_none()
    {
        var node = new FakeNode();
        var log = new DebugLog(null, console: false);
        var torch = V4l2Torch.Find("/dev/video0", node, log);
        Assert.NotNull(torch);
        Assert.Equal([V4L2_CID_FLASH_LED_MODE], node.asked);

        Assert.True(torch.Set(true));
        Assert.True(torch.Set(false));
        // Mode 2 is the torch and 0 is none. Finding the torch wrote nothing, since these two
        // writes are the whole list.
        Assert.Equal([(V4L2_CTRL_CLASS_FLASH, V4L2_CID_FLASH_LED_MODE, 2), (V4L2_CTRL_CLASS_FLASH, V4L2_CID_FLASH_LED_MODE, 0)], node.written);

        // Refused by the driver: false, said once.
        node.refuses = true;
        Assert.False(torch.Set(true));
        Assert.False(torch.Set(true));
        Assert.Single(log.Recent(), l => l.Contains("camera torch not switched (error 16)"));

        torch.Dispose();
        torch.Dispose();
        // Exactly 0 after two Dispose calls: a second close would make it -1.
        Assert.Equal(0, node.openhandles);
        Assert.False(torch.Set(true));
    }

    /// <summary>
    /// Each case spoils one thing on an otherwise usable node. A maximum of 1, for instance, stops
    /// just short of the torch mode, 2.
    /// </summary>
    public static TheoryData<string, Action<FakeNode>> Without => new()
    {
        { "no flash control", n => n.control = false },
        { "control disabled", n => n.flags = V4L2_CTRL_FLAG_DISABLED },
        { "control read-only", n => n.flags = V4L2_CTRL_FLAG_READ_ONLY },
        { "flash only, no torch mode", n => n.maximum = 1 },
        { "torch left out of the menu", n => n.torchentry = false },
        { "not a menu", n => n.type = 1 },
        { "node does not open", n => n.opens = false },
    };

    [Theory]
    [MemberData(nameof(Without))]
    public void A_camera_without_a_usable_torch_mode_has_no_torch_and_nothing_is_written(string why, Action<FakeNode> make)
    {
        var node = new FakeNode();
        make(node);
        // Written as a condition rather than Assert.Null so that a failure shows which case it
        // was.
        Assert.True(V4l2Torch.Find("/dev/video0", node, new DebugLog(null, console: false)) is null, why);
        Assert.Empty(node.written);
        // A node that was opened and then found unusable must be closed before Find gives null.
        Assert.Equal(0, node.openhandles);
    }

    [Fact]
    public void The_c_library_calls_answer_with_the_systems_error_numbers()
    {
        if (!OperatingSystem.IsLinux()) return;
        var io = new LibcDeviceIo();
        Assert.Equal(-1, io.Open("/dev/no-such-camera"));
        // 2 is ENOENT, no such file. It has to be read before another call can replace it.
        Assert.Equal(2, io.error);
        // A node that is no camera: found, but no torch, and nothing left open.
        var handle = io.Open("/dev/null");
        Assert.True(handle >= 0);
        var q = new v4l2_queryctrl { id = V4L2_CID_FLASH_LED_MODE };
        Assert.Equal(-1, io.Ioctl(handle, VIDIOC_QUERYCTRL, &q));
        // 25 is ENOTTY: the device does not know this request.
        Assert.Equal(25, io.error);
        io.Close(handle);
        Assert.Null(V4l2Torch.Find("/dev/null", io, new DebugLog(null, console: false)));
    }
}
