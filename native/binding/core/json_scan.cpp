// See json_scan.h.
#include "json_scan.h"

#include <cstring>

namespace standin {
namespace json {
namespace {

constexpr std::size_t kBroken = std::string_view::npos;
constexpr int kMaxDepth = 64;  // deeper than any outfit; bounds the recursion on hostile text

std::size_t skipSpace(std::string_view text, std::size_t at) {
    while (at < text.size() && std::strchr(" \t\r\n", text[at]) != nullptr && text[at] != '\0') ++at;
    return at;
}

std::size_t skipValue(std::string_view text, std::size_t at, int depth);

std::size_t skipString(std::string_view text, std::size_t at) {
    for (++at; at < text.size(); ++at) {
        if (text[at] == '\\') ++at;
        else if (text[at] == '"') return at + 1;
    }
    return kBroken;
}

// Objects and arrays: members or elements separated by ',' up to the closing bracket.
std::size_t skipContainer(std::string_view text, std::size_t at, int depth) {
    const bool object = text[at] == '{';
    const char close = object ? '}' : ']';
    at = skipSpace(text, at + 1);
    if (at < text.size() && text[at] == close) return at + 1;
    for (;;) {
        if (object) {
            if (at >= text.size() || text[at] != '"') return kBroken;
            at = skipSpace(text, skipString(text, at));
            if (at >= text.size() || text[at] != ':') return kBroken;
            at = skipSpace(text, at + 1);
        }
        at = skipSpace(text, skipValue(text, at, depth + 1));
        if (at >= text.size()) return kBroken;
        if (text[at] == close) return at + 1;
        if (text[at] != ',') return kBroken;
        at = skipSpace(text, at + 1);
    }
}

// Past the value that starts at `at`, or kBroken.
std::size_t skipValue(std::string_view text, std::size_t at, int depth) {
    if (at >= text.size() || depth > kMaxDepth) return kBroken;
    if (text[at] == '"') return skipString(text, at);
    if (text[at] == '{' || text[at] == '[') return skipContainer(text, at, depth);
    const std::size_t start = at;
    while (at < text.size() && std::strchr(",]} \t\r\n", text[at]) == nullptr) ++at;
    return at == start ? kBroken : at;
}

// Calls `each` with every member (name with its quotes, value) or element (empty name, value) at the top of the text.
template <class Each> bool walk(std::string_view text, char open, Each each) {
    std::size_t at = skipSpace(text, 0);
    if (at >= text.size() || text[at] != open || skipSpace(text, skipValue(text, at, 0)) != text.size()) return false;
    const char close = open == '{' ? '}' : ']';
    for (at = skipSpace(text, at + 1); at < text.size() && text[at] != close; at = skipSpace(text, at + 1)) {
        std::string_view name;
        if (open == '{') {
            const std::size_t nameEnd = skipString(text, at);
            name = text.substr(at, nameEnd - at);
            at = skipSpace(text, skipSpace(text, nameEnd) + 1);
        }
        const std::size_t end = skipValue(text, at, 1);
        each(name, text.substr(at, end - at));
        at = skipSpace(text, end);
        if (text[at] == close) break;
    }
    return true;
}

}  // namespace

std::string_view member(std::string_view object, std::string_view name) {
    std::string_view found;
    walk(object, '{', [&](std::string_view key, std::string_view value) {
        if (found.empty() && key.size() == name.size() + 2 && key.substr(1, name.size()) == name) found = value;
    });
    return found;
}

std::vector<std::string_view> elements(std::string_view array) {
    std::vector<std::string_view> found;
    walk(array, '[', [&](std::string_view, std::string_view value) { found.push_back(value); });
    return found;
}

}  // namespace json
}  // namespace standin
