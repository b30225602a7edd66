/*
 * Fixes the texts under which PreferenceStore files each setting. Changing a text orphans values
 * already saved under it. The store knows none of these defaults: callers pass one with each read,
 * and it is returned when the key is absent, holds another kind of value or fails
 * PreferenceRanges.
 */
namespace Quillet.Core;

/// <summary>Every key the game keeps in its stored settings, with the defaults read back when absent.</summary>
public static class PreferenceKeys
{
    public const string LOGGED_IN_ACCOUNT_TYPE = "LOGGED_IN_ACCOUNT_TYPE";
    /// <summary>
    /// Also the lowest account type PreferenceRanges accepts, so a stored -1 reads back without a
    /// warning.
    /// </summary>
    public const int ACCOUNT_TYPE_NOT_SET = -1;
    public const string GUEST_ID = "GUEST_ID";
    public const string AUDIO_LEVEL = "AUDIO_LEVEL";
    public const float AUDIO_LEVEL_DEFAULT = 0.5f;
    public const string RANDOM_LETTER_ROTATION = "RANDOM_LETTER_ROTATION";
    /// <summary>
    /// Booleans are stored as the integers 1 and 0; for this key a stored 2 is out of range and
    /// reads as the default.
    /// </summary>
    public const bool RANDOM_LETTER_ROTATION_DEFAULT = false;
    public const string SHOW_TEXT_WHILE_WRITING = "SHOW_TEXT_WHILE_WRITING";
    public const bool SHOW_TEXT_WHILE_WRITING_DEFAULT = true;

    /// <summary>Whether the game screen lists the words found so far.</summary>
    public const string SHOW_FOUND_WORDS = "SHOW_FOUND_WORDS";
    public const bool SHOW_FOUND_WORDS_DEFAULT = true;
    public const string LAST_GAME_SETTING_TIME = "LAST_GAME_SETTING_TIME";
    public const int DEFAULT_GAME_SETTING_TIME_INDEX = 1;
    public const string LAST_GAME_SETTING_BOARD_SIZE = "LAST_GAME_SETTING_BOARD_SIZE";
    /// <summary>
    /// PreferenceRanges accepts 0 to 2 here, the span of BoardSettings.BoardSize, where 0 is
    /// grid4x4.
    /// </summary>
    public const int DEFAULT_GAME_SETTING_BOARD_SIZE_INDEX = 0;
    public const string LAST_GAME_SETTING_CLASSIC_SCORING = "LAST_GAME_SETTING_CLASSIC_SCORING";
    public const bool DEFAULT_GAME_SETTING_CLASSIC_SCORING = false;
    public const string LAST_GAME_SETTING_MINIMUM_WORD_LENGTH_OPTION = "LAST_GAME_SETTING_MINIMUM_WORD_LENGTH_OPTION";
    public const int DEFAULT_GAME_SETTING_MINIMUM_WORD_LENGTH_OPTION = 0;
    public const string DICE_TYPE = "DICE_TYPE";
    public const int DICE_TYPE_DEFAULT = 1;
    public const string MOST_RECENT_CHALLENGE_ID = "MOST_RECENT_CHALLENGE_ID";
    public const string MAIN_MENU_START_COUNT = "MAIN_MENU_START_COUNT";
    public const string GAMES_PLAYED_COUNT_LOCAL = "GAMES_PLAYED_COUNT_LOCAL";
    public const string CTA_RATING_CLICKED = "CTA_RATING_CLICKED";
    public const string CTA_SHOW_COUNT = "CTA_SHOW_COUNT";
    /// <summary>
    /// The stored text, not the constant's name, identifies the value in the file.
    /// </summary>
    public const string APPLE_USER_ID = "AppleUserId";
    public const string APPLE_USER_NAME = "AppleUserName";
    public const string APPLE_NONCE = "AppleNonce";

    // History entries: the index 0–29 is appended in decimal. "BASE" is part of three key texts.
    public const string HISTORY_SCORE_ID = "HISTORY_SCORE_ID_";
    public const string HISTORY_SCORE_CHALLENGEID = "HISTORY_SCORE_CHALLENGEID_BASE";
    public const string HISTORY_SCORE_NAME = "HISTORY_SCORE_NAME_";
    public const string HISTORY_SCORE_VALUE = "HISTORY_SCORE_VALUE_";
    /// <summary>
    /// Round-trip ("o") date text. GetScore returns null if this or the board ID is empty, which
    /// ends the scan in SaveLocalScores.
    /// </summary>
    public const string HISTORY_SCORE_DATE = "HISTORY_SCORE_DATE_";
    /// <summary>
    /// PreferenceRanges matches this key and the board size key by prefix, so entry 3, ending in
    /// "BASE3", is held to 0 to 4.
    /// </summary>
    public const string HISTORY_SCORE_GAMETYPE = "HISTORY_SCORE_GAMETYPE_BASE";
    public const string HISTORY_SCORE_BOARDSIZE = "HISTORY_SCORE_BOARDSIZE_BASE";
    public const string HISTORY_SCORE_WORDS = "HISTORY_SCORE_WORDS_";
    public const string HISTORY_SCORE_BOARD_POINTS = "HISTORY_SCORE_BOARD_POINTS_";
}
