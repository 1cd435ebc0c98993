namespace Kobalen.Client.Login;

public sealed class ServerNoticeMgr
{
    private static ServerNoticeMgr? s_Instance;

    public static ServerNoticeMgr Instance => s_Instance ??= new ServerNoticeMgr();

    public void CloseNoticeUI() { }
}
