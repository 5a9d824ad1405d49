/*
 * Selects which PreferenceValue field counts; Int is the zero default.
 */
namespace Tevo.Engine.Storage;

public enum PreferenceType { Int, Float, String }
