/*
 * Gives the heartbeat three states, NONE being the default value.
 */
namespace Kobalen.Client.Net;

public enum HeartBeatState
{
    NONE = 0,
    PING_WAIT = 1,
    PING_REPLY_WAIT = 2,
}
