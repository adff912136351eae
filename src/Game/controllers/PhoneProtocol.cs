namespace Vantora.GameLogic;

/// <summary>
/// The names the screen and the phones speak (JSON over the controller hub). Every message from the screen is one
/// object whose "type" (<see cref="Controller.FIELD_TYPE"/>) is one of <see cref="Types"/>; every message from a phone
/// holds "message" (one of <see cref="Requests"/>) and "serverTime" (the hub's clock in milliseconds when it was sent).
/// The button's live action is one of <see cref="Actions"/> or a malus name ("bomb", "wind", "swap", "strange").
/// <para>
/// Added since the first phone pages, all of them optional, so a page that knows none of them plays as before: the
/// "shape" member of "config" (<see cref="FIELD_SHAPE"/>), one message type, "board" (<see cref="Types.BOARD"/>,
/// members in <see cref="Board"/>), which an older page ignores, and one request, "take-seat"
/// (<see cref="Requests.TAKE_SEAT"/>), which only a watching page that was offered a seat sends. The refused phone's
/// "error" stays as it was; a watcher's board ("watch" true) follows it.
/// </para>
/// </summary>
public static class PhoneProtocol
{
    /// <summary>Member of a phone's message holding its request.</summary>
    public const string FIELD_MESSAGE = "message";

    /// <summary>Member of a phone's message holding the hub's server time it was sent at (integer, ms).</summary>
    public const string FIELD_SERVER_TIME = "serverTime";

    /// <summary>Member of "config" holding the player's colour ("#RRGGBB").</summary>
    public const string FIELD_COLOR = "color";

    /// <summary>Member of "config" and "master" holding a nickname.</summary>
    public const string FIELD_NICKNAME = "nickname";

    /// <summary>Member of "master" saying whether the receiving phone leads the group (boolean).</summary>
    public const string FIELD_IS_MASTER = "isMaster";

    /// <summary>Member of "error" holding its code (integer).</summary>
    public const string FIELD_CODE = "code";

    /// <summary>"error" code of a phone refused because the game is full.</summary>
    public const int ERROR_GAME_FULL = 1;

    /// <summary>
    /// Optional member of "config" and of every seat a "board" names: the seat's shape ("circle", "triangle", "square",
    /// "diamond", "star", "hexagon", "cross", "heart", or "" for none), drawn beside its colour.
    /// </summary>
    public const string FIELD_SHAPE = "shape";

    /// <summary>
    /// Member of a watcher's "board" (boolean true): the phone was refused ("error" code 1) and may stay and watch; it
    /// hears boards of the room and may ask for a seat that frees ("take-seat").
    /// </summary>
    public const string FIELD_WATCH = "watch";

    /// <summary>The screens and events the screen names in "type". Each is sent to one phone or to all.</summary>
    public static class Types
    {
        /// <summary>The start menu (no game runs).</summary>
        public const string MENU = "menu";

        /// <summary>The player's colour, nickname and, in the menu, the selected mode.</summary>
        public const string CONFIG = "config";

        /// <summary>Who leads the group ("nickname") and whether it is this phone ("isMaster").</summary>
        public const string MASTER = "master";

        /// <summary>The menu's selected mode changed ("mode").</summary>
        public const string MODE = "mode";

        /// <summary>The button's live action changed ("action").</summary>
        public const string ACTION = "action";

        /// <summary>The round screen: "number" of the round and "action", or "action" "loading" alone.</summary>
        public const string GAME = "game";

        /// <summary>NoMercy team creation.</summary>
        public const string TEAM = "team";

        /// <summary>The online search (cancellable).</summary>
        public const string ONLINE = "online";

        /// <summary>A local round is over: the phone offers "next" and "home".</summary>
        public const string NEXT = "next";

        /// <summary>An online round is over: the phone offers "next" and "home".</summary>
        public const string ONLINE_END = "online_end";

        /// <summary>The instruction overlay of the menu is open.</summary>
        public const string INSTRUCTIONS = "instructions";

        /// <summary>The phone was refused ("code", <see cref="ERROR_GAME_FULL"/>); a watcher's "board" follows.</summary>
        public const string ERROR = "error";

        /// <summary>
        /// What the phone shows beside its button, sent whenever it changes (members in <see cref="Board"/>). To a
        /// seated phone during a round and at its end: "mode", "turn" and "turnsToGo" (while the round is played),
        /// "score" (Selfish), "perfects", "streak", "bestStreak", "malus", and "result" once the round is over. To a
        /// watching phone: "watch" true, "seat", "mode", "towers" and "scores". Pages that do not know it ignore it.
        /// </summary>
        public const string BOARD = "board";
    }

    /// <summary>The members of a "board" message and of the objects inside it.</summary>
    public static class Board
    {
        /// <summary>Who drops now on the phone's tower: an object with "nickname", "color", "shape" and "you" (boolean).</summary>
        public const string TURN = "turn";

        /// <summary>Member of "turn": true when it is this phone's own turn.</summary>
        public const string YOU = "you";

        /// <summary>Turns until this phone's own (integer): 0 its turn, 1 next, 2 after one more player…</summary>
        public const string TURNS_TO_GO = "turnsToGo";

        /// <summary>Points of the round (integer; Selfish only, and in each entry of "scores").</summary>
        public const string SCORE = "score";

        /// <summary>Perfect drops of the round (integer).</summary>
        public const string PERFECTS = "perfects";

        /// <summary>The player's own perfect drops in a row so far (integer).</summary>
        public const string STREAK = "streak";

        /// <summary>The player's longest row of perfect drops in the round (integer).</summary>
        public const string BEST_STREAK = "bestStreak";

        /// <summary>The malus held: "bomb", "wind", "swap", "strange", or "" for none.</summary>
        public const string MALUS = "malus";

        /// <summary>
        /// The player's line of the results, once the round is over: "perfects", "bestStreak", "height" (metres its
        /// blocks added), "towerHeight" (metres), and in Selfish "rank", "of" and "score", in NoMercy "rank" (1 won,
        /// 2 lost), "of" (2) and "side" ("left" or "right").
        /// </summary>
        public const string RESULT = "result";

        /// <summary>Place among "of" (integer, 1 best).</summary>
        public const string RANK = "rank";

        /// <summary>How many places there are (integer).</summary>
        public const string OF = "of";

        /// <summary>A team's or tower's side: "left", "center" or "right".</summary>
        public const string SIDE = "side";

        /// <summary>Metres (number, two decimals): a tower's height, or in "result" what the player's blocks added.</summary>
        public const string HEIGHT = "height";

        /// <summary>Metres the player's tower reached (number, two decimals), in "result".</summary>
        public const string TOWER_HEIGHT = "towerHeight";

        /// <summary>To a watcher: true while a seat is free; the phone offers it and may answer "take-seat".</summary>
        public const string SEAT = "seat";

        /// <summary>To a watcher: an array of the round's towers, each with "side", "height" and, while played, "turn".</summary>
        public const string TOWERS = "towers";

        /// <summary>To a watcher: an array of every seated player with "nickname", "color", "shape", "score", "perfects".</summary>
        public const string SCORES = "scores";
    }

    /// <summary>What a phone can ask for in "message".</summary>
    public static class Requests
    {
        /// <summary>The one button: start, drop or use the malus.</summary>
        public const string ACT = "act";

        /// <summary>Send me my screen and configuration again.</summary>
        public const string CONFIG_PLS = "config_pls";

        /// <summary>Open or close the menu's instructions.</summary>
        public const string HELP = "help";

        /// <summary>The menu's previous mode.</summary>
        public const string PREV_MODE = "prev-mode";

        /// <summary>The menu's next mode.</summary>
        public const string NEXT_MODE = "next-mode";

        /// <summary>Join the left NoMercy team.</summary>
        public const string JOIN_LEFT = "join-left";

        /// <summary>Join the right NoMercy team.</summary>
        public const string JOIN_RIGHT = "join-right";

        /// <summary>Leave NoMercy team creation for the menu.</summary>
        public const string EXIT_NOMERCY = "exit-nomercy";

        /// <summary>Stop the online search.</summary>
        public const string EXIT_ONLINE = "exit-online";

        /// <summary>Start the NoMercy game with the teams as they are.</summary>
        public const string START_NOMERCY = "start-nomercy";

        /// <summary>Shuffle the NoMercy teams.</summary>
        public const string START_RANDOM = "start-random";

        /// <summary>The next round, after a round ended.</summary>
        public const string NEXT = "next";

        /// <summary>Back to the menu, after a round ended.</summary>
        public const string HOME = "home";

        /// <summary>A watching phone takes the seat its board offered ("seat" true); it joins as a new player.</summary>
        public const string TAKE_SEAT = "take-seat";
    }

    /// <summary>The button's actions besides the malus names.</summary>
    public static class Actions
    {
        /// <summary>Starts the menu's mode.</summary>
        public const string START = "start";

        /// <summary>The round is being set up.</summary>
        public const string LOADING = "loading";

        /// <summary>This player's turn: drop the block.</summary>
        public const string DROP = "drop";

        /// <summary>Someone else's turn and no malus in hand.</summary>
        public const string DISABLED = "disabled";

        /// <summary>The round was lost (or nobody won).</summary>
        public const string SAD = "sad";

        /// <summary>The round was won.</summary>
        public const string HAPPY = "happy";
    }
}
