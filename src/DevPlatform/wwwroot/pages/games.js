// What the hub's pages share: the platform's games list, a game's start, and the functions the app calls on the
// hub page, which is the games list or a game's detail page, whichever of them the app shows.
"use strict";

var Games = (function () {
  // This script lies in the platform's pages/ folder, wherever the page that loads it lies.
  var platform = new URL("../", document.currentScript.src).href;
  var token = Bridge.query().token || "";

  function signedIn(options) {
    options.headers = Object.assign({ Authorization: "Bearer " + token }, options.headers);
    return options;
  }

  function getJson(path, what, then) {
    fetch(platform + path, signedIn({}))
      .then(function (answer) {
        if (!answer.ok) throw new Error(what + " could not be listed (" + answer.status + ").");
        return answer.json();
      }).then(then)
      .catch(function (error) { Bridge.setStatus(error.message); });
  }

  function load(onGames) { getJson("pages/games.json", "The games", onGames); }

  // The player's friends, each with the outfit list they stored (empty for none).
  function loadFriends(onFriends) { getJson("pages/friends.json", "The friends", onFriends); }

  function postJson(path, body, what) {
    return fetch(platform + path, signedIn({
      method: "POST",
      headers: { "Content-Type": "application/json" },
      body: JSON.stringify(body)
    })).then(function (answer) {
      if (!answer.ok) throw new Error(what + " failed (" + answer.status + ").");
      return answer.json();
    });
  }

  // The platform seats the player in the game's room, then the app is asked to play the game in that room.
  function play(game) {
    Bridge.setStatus("Starting " + game.gameName + "...");
    postJson("pages/play", { gameID: game.gameID }, "Starting " + game.gameName)
      .then(function (call) { Bridge.send("playGame", call); })
      .catch(function (error) { Bridge.setStatus(error.message); });
  }

  // The platform puts the friends into the player's team for the game, with an invitation each.
  function invite(gameId, userIds) {
    postJson("pages/team/invite", { gameID: gameId, userIDList: userIds }, "The invitation").then(waitInTeamRoom)
      .then(function (outcome) {
        var invited = outcome.invited.length;
        Bridge.setStatus("Invited " + invited + (invited === 1 ? " friend" : " friends") +
          (outcome.refused.length ? ", " + outcome.refused.length + " could not be invited." : "."));
      }).catch(function (error) { Bridge.setStatus(error.message); });
  }

  // The inviter leads the team and waits in its room for the friends who accept: the platform seated them there.
  function waitInTeamRoom(outcome) {
    if (outcome.playGame) Bridge.send("playGame", outcome.playGame);
    return outcome;
  }

  // After an accepted invitation the platform seats the player in the team's room, then the app plays it.
  function joinTeam(gameId) {
    Bridge.setStatus("Joining the team...");
    postJson("pages/team/join", { gameID: gameId }, "Joining the team")
      .then(function (call) { Bridge.send("playGame", call); })
      .catch(function (error) { Bridge.setStatus(error.message); });
  }

  return { load: load, loadFriends: loadFriends, play: play, invite: invite, joinTeam: joinTeam };
})();

// Called by the app.
var statusNames = { 0: "failed", 1: "started", 2: "busy", 3: "downloading", 4: "download failed", 5: "downloaded", 9: "invalid game" };
function gameStatus(status, value) { Bridge.setStatus("Game " + (statusNames[status] || status) + (value ? " " + value : "")); }
function leaveGame() { Bridge.setStatus("Back in the hub."); }
function leaveAndJoinGame(gameId) { Games.joinTeam(gameId); }
function joinTeam(gameId) { Games.joinTeam(gameId); }
function teamInvite(invite) { Games.invite(invite.gameID, invite.userIDList); }
function clickMessage(invitation) { Bridge.setStatus("Invitation opened."); }
function closeMessage(invitation) { Bridge.setStatus("Invitation closed."); }
function refreshAvatar() { Bridge.setStatus("Avatar updated."); }
