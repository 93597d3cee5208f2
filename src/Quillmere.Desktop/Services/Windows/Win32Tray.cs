using Quillmere.Desktop.Native;
using Quillmere.Platform;
using Raylib_cs;

namespace Quillmere.Desktop.Services.Windows;

/// <summary>
/// The game's icon in the Windows notification area (Shell_NotifyIcon), on the game window
/// itself: its messages arrive through <see cref="Win32WindowHook"/>, on the main thread, inside
/// the window library's message pump. A click shows the game; the right button (or the menu key)
/// opens the menu (show the game, companion mode and sound with ticks, quit); a reminder is the
/// icon's balloon, whose click opens the shop on that need's tab. The choices are posted as
/// requests, taken at the next frame like every other desktop request.
/// </summary>
internal sealed unsafe class Win32Tray : ITray, INotifier
{
    public const uint CallbackMessage = User32.WmApp + 17;
    private const uint IconId = 1;
    private const uint NinSelect = User32.WmUser, NinKeySelect = User32.WmUser + 1, NinBalloonUserClick = User32.WmUser + 5;
    private const int ShowId = TrayMenu.ShowId, CompanionId = TrayMenu.CompanionId, SoundId = TrayMenu.SoundId, QuitId = TrayMenu.QuitId;

    private static Win32Tray? _shared;
    private static uint _taskbarCreated;

    private readonly DesktopRequests _requests;
    private TrayMenu? _menu;
    private nint _window;
    private nint _icon;
    private bool _added;
    private int _balloonTab;

    internal Win32Tray(DesktopRequests requests) => _requests = requests;

    /// <summary>The one tray icon of the game window (it is both the tray and the notifier).</summary>
    public static Win32Tray Shared(DesktopRequests requests) => _shared ??= new Win32Tray(requests);

    public void Show(TrayMenu next)
    {
        _menu = next;
        if (!_added) Add();
        else Modify(User32.WmNull);
    }

    /// <summary>A reminder as the icon's balloon: the title and the line; the pet's picture is the game's icon.</summary>
    public void Notify(DesktopNotice notice)
    {
        // The balloon's click opens this notice's tab, whatever came before it.
        _balloonTab = notice.ShopTab;
        if (!_added) Add();
        if (!_added) return;
        var data = Data(Shell32.NifInfo);
        Shell32.Copy(notice.Title, data.InfoTitle, 64);
        Shell32.Copy(notice.Body, data.Info, 256);
        data.InfoFlags = Shell32.NiifInfo;
        Shell32.ShellNotifyIcon(Shell32.NimModify, ref data);
    }

    private void Add()
    {
        if (!OperatingSystem.IsWindows() || !Raylib.IsWindowReady()) return;
        _window = (nint)Raylib.GetWindowHandle();
        if (_window == 0) return;
        if (_taskbarCreated == 0) _taskbarCreated = User32.RegisterWindowMessage("TaskbarCreated");
        if (_icon == 0 && Environment.ProcessPath is { } exe)
        {
            _icon = Shell32.ExtractIcon(Quillmere.Platform.Native.Kernel32.ModuleHandle(), exe, 0);
            if (_icon == 1) _icon = 0;
        }
        var data = Data(Shell32.NifMessage | Shell32.NifIcon | Shell32.NifTip | Shell32.NifShowTip);
        if (Shell32.ShellNotifyIcon(Shell32.NimAdd, ref data) == 0) return;
        data.VersionOrTimeout = Shell32.NotifyIconVersion4;
        Shell32.ShellNotifyIcon(Shell32.NimSetVersion, ref data);
        _added = true;
    }

    private void Modify(uint _)
    {
        var data = Data(Shell32.NifTip | Shell32.NifShowTip);
        Shell32.ShellNotifyIcon(Shell32.NimModify, ref data);
    }

    private Shell32.NotifyIconData Data(uint flags)
    {
        var data = new Shell32.NotifyIconData
        {
            Size = sizeof(Shell32.NotifyIconData),
            Window = _window,
            Id = IconId,
            Flags = flags,
            CallbackMessage = CallbackMessage,
            Icon = _icon,
        };
        Shell32.Copy("Quillmere", data.Tip, 128);
        return data;
    }

    /// <summary>
    /// A message for the tray, from the window's procedure: true when it was the tray's. Runs on
    /// the main thread; it only posts requests and shows the menu.
    /// </summary>
    public static bool OnMessage(nint hwnd, uint message, nint wParam, nint lParam)
    {
        var tray = _shared;
        if (tray is null) return false;
        if (message == _taskbarCreated && _taskbarCreated != 0)
        {
            // Explorer started again: the icon is added anew.
            tray._added = false;
            if (tray._menu is not null) tray.Add();
            return true;
        }
        return message == CallbackMessage && tray.Take(hwnd, wParam, lParam);
    }

    /// <summary>One of the icon's own messages: what the player did to the icon or its balloon, in lParam's low word.</summary>
    internal bool Take(nint hwnd, nint wParam, nint lParam)
    {
        uint what = (uint)(lParam & 0xFFFF);
        if (RequestFor(what, _balloonTab) is { } request) _requests.Post(request);
        else if (what is User32.WmContextMenu or User32.WmRButtonUp)
        {
            // With the fourth version, wParam holds the place to open at.
            OpenMenu(hwnd, (short)(wParam & 0xFFFF), (short)((wParam >> 16) & 0xFFFF));
        }
        return true;
    }

    /// <summary>
    /// What the icon's events ask of the game: a click or Enter on the icon shows the game, a click
    /// on the balloon opens the shop on the reminder's tab. The raw button messages that come with
    /// a click, the pointer passing and the balloon showing or timing out ask nothing.
    /// </summary>
    internal static DesktopRequest? RequestFor(uint what, int balloonTab) => what switch
    {
        NinSelect or NinKeySelect => new DesktopRequest(DesktopRequestKind.ShowGame),
        NinBalloonUserClick => new DesktopRequest(DesktopRequestKind.ShowShop, balloonTab),
        _ => null,
    };

    private void OpenMenu(nint hwnd, int x, int y)
    {
        if (_menu is not { } m) return;
        var popup = User32.CreatePopupMenu();
        if (popup == 0) return;
        try
        {
            User32.AppendMenu(popup, User32.MfString, ShowId, m.Show);
            User32.AppendMenu(popup, User32.MfString | (m.CompanionOn ? User32.MfChecked : 0), CompanionId, m.Companion);
            User32.AppendMenu(popup, User32.MfString | (m.SoundOn ? User32.MfChecked : 0), SoundId, m.Sound);
            User32.AppendMenu(popup, User32.MfSeparator, 0, null);
            User32.AppendMenu(popup, User32.MfString, QuitId, m.Quit);
            // The menu closes when the player clicks elsewhere only if the window is in front.
            // What these answer (the window came forward, the message was queued, the menu or icon went) changes nothing here.
            _ = User32.SetForegroundWindow(hwnd);
            int chosen = User32.TrackPopupMenuEx(popup, User32.TpmReturnCmd | User32.TpmRightButton | User32.TpmBottomAlign, x, y, hwnd, 0);
            _ = User32.PostMessage(hwnd, User32.WmNull, 0, 0);
            if (TrayMenu.RequestFor(chosen) is { } kind) _requests.Post(new DesktopRequest(kind));
        }
        finally
        {
            _ = User32.DestroyMenu(popup);
        }
    }

    public void Dispose()
    {
        if (_added)
        {
            var data = Data(0);
            Shell32.ShellNotifyIcon(Shell32.NimDelete, ref data);
            _added = false;
        }
        if (_icon != 0)
        {
            _ = User32.DestroyIcon(_icon);
            _icon = 0;
        }
    }
}
